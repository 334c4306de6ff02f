using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Platform;

namespace Tessera.Desktop.Platform;

/// <summary>Platform services of the desktop window. Captures wait until the frame is drawn.</summary>
internal sealed class DesktopPlatform : IPlatform
{
    private readonly List<(string Path, Action<bool>? Written)> pendingCaptures = new();

    public DesktopPlatform(string deviceId)
    {
        DeviceId = deviceId;
    }

    public string DeviceId { get; }

    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warn($"Not opening '{url}': not a web address");
            return;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            var process = Process.Start(start);
            if (process == null)
            {
                Log.Warn($"Could not open {url}: xdg-open did not start");
                return;
            }
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0) Log.Warn($"xdg-open {url} failed with exit code {process.ExitCode}");
                process.Dispose();
            };
        }
        catch (Win32Exception e)
        {
            Log.Warn($"Could not open {url}: {e.Message}");
        }
    }

    public void Quit() => QuitRequested = true;

    /// <summary>On a phone the game hides the system bars here; on the desktop the player's F11 decides, so the game's wish changes nothing.</summary>
    public void SetFullScreen(bool on)
    {
    }

    public bool HasPendingCaptures => pendingCaptures.Count > 0;

    public void CaptureScreen(string path, Action<bool>? written = null) => pendingCaptures.Add((Path.GetFullPath(path), written));

    /// <summary>Writes the captures asked for this frame; call after drawing, before the frame is shown.</summary>
    public unsafe void WritePendingCaptures()
    {
        if (pendingCaptures.Count == 0) return;
        // Draw calls are batched until the frame ends; read the pixels only after they reach the screen.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        (string Path, Action<bool>? Written)[] captures = pendingCaptures.ToArray();
        pendingCaptures.Clear();
        byte[] png;
        try
        {
            png = PngWriter.EncodeRgb(image.Width, image.Height, ScreenCapture.DropAlpha(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4)));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        foreach ((string path, Action<bool>? written) in captures)
        {
            bool ok = ScreenCapture.Write(path, png);
            written?.Invoke(ok);
        }
    }

    public string? KeepPicture(string path) => ScreenCapture.Keep(path, PicturesFolder(), DateTime.Now);

    public void SetClipboardText(string text)
    {
        Raylib.SetClipboardText(text);
        Log.Info($"Clipboard: {text}");
    }

    /// <summary>
    /// The user's pictures folder as xdg-user-dir gives it: $XDG_PICTURES_DIR, else the one user-dirs.dirs names
    /// (read by the runtime), else ~/Pictures.
    /// </summary>
    private static string PicturesFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return pictures.Length > 0 ? pictures : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    }
}
