using System.Runtime.InteropServices;

namespace Tessera.Desktop.Hosting;

/// <summary>A rectangle of the desktop in screen pixels.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public ScreenArea Intersect(ScreenArea other)
    {
        int x = Math.Max(X, other.X);
        int y = Math.Max(Y, other.Y);
        int right = Math.Min(X + Width, other.X + other.Width);
        int bottom = Math.Min(Y + Height, other.Y + other.Height);
        return right > x && bottom > y ? new ScreenArea(x, y, right - x, bottom - y) : this;
    }
}

/// <summary>The window the game opens when no size is asked for: portrait 9:16, as large as fits comfortably.</summary>
internal static class WindowFit
{
    public const int MaxWidth = 540;
    public const int MaxHeight = 960;

    /// <summary>The largest 9:16 window inside 90 % of <paramref name="work"/>, at most 540 x 960, centred in it.</summary>
    public static ScreenArea Choose(ScreenArea work)
    {
        int height = Math.Min(MaxHeight, Math.Min((int)(work.Height * 0.9), (int)(work.Width * 0.9 * 16 / 9)));
        height = Math.Max(height, 64 * 16 / 9);
        int width = height * 9 / 16;
        return new ScreenArea(work.X + ((work.Width - width) / 2), work.Y + ((work.Height - height) / 2), width, height);
    }

    /// <summary>
    /// The desktop's work area (without panels and docks) as the window manager announces it on X11, or null where
    /// there is no X display or no window manager says so.
    /// </summary>
    public static ScreenArea? X11WorkArea()
    {
        try
        {
            return ReadX11WorkArea();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static ScreenArea? ReadX11WorkArea()
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return null;
        try
        {
            IntPtr atom = XInternAtom(display, "_NET_WORKAREA", onlyIfExists: true);
            if (atom == IntPtr.Zero) return null;
            const int cardinal = 6;
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, IntPtr.Zero, 4, delete: false, cardinal,
                out _, out int format, out IntPtr items, out _, out IntPtr data);
            if (status != 0 || data == IntPtr.Zero) return null;
            try
            {
                if (format != 32 || items < 4) return null;
                // Format 32 comes as C longs, one pointer size each.
                var values = new long[4];
                for (int k = 0; k < 4; k++) values[k] = Marshal.ReadIntPtr(data, k * IntPtr.Size);
                return values[2] > 0 && values[3] > 0 ? new ScreenArea((int)values[0], (int)values[1], (int)values[2], (int)values[3]) : null;
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private const string libX11 = "libX11.so.6";

    [DllImport(libX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(libX11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(libX11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(libX11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(libX11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr offset, IntPtr length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, IntPtr type, out IntPtr actualType, out int actualFormat, out IntPtr items,
        out IntPtr bytesAfter, out IntPtr data);

    [DllImport(libX11)]
    private static extern int XFree(IntPtr data);
}
