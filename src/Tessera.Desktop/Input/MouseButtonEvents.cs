using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Input;

/// <summary>
/// Counts left-button presses and releases as the windowing layer delivers them. raylib keeps only the
/// button's state per frame, so a press and release inside one frame (a quick click, a synthetic click)
/// leaves no trace there; this sits in front of raylib's own mouse-button handler and passes every event on.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    // GLFW 3.4 keeps a window's 17 event handlers together, in this order, inside the window record.
    private const int handlerCount = 17;
    private const int mouseButtonSlot = 9;
    private const int scanBytes = 2048;

    // raylib sets these handlers and leaves these empty; anything else in the pattern may go either way.
    private static readonly bool?[] expected =
    [
        null, true, false, false, true, true, null, false, null,
        true, true, true, true, true, true, false, true,
    ];

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> original;
    private static int presses;
    private static int releases;

    /// <summary>Whether the counts below are live; without it only raylib's per-frame state is known.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window's mouse-button handler; logs once and stays off when the layout is not the one expected.</summary>
    public static void Install()
    {
        if (Installed) return;
        nint* slots = FindHandlers((nint*)Raylib.GetWindowHandle());
        if (slots == null)
        {
            Log.Warn("Cannot watch mouse buttons directly; a click shorter than a frame may be missed");
            return;
        }
        original = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)slots[mouseButtonSlot];
        slots[mouseButtonSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        Installed = true;
    }

    /// <summary>Left-button presses and releases since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        (int, int) counts = (presses, releases);
        presses = releases = 0;
        return counts;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == 0)
        {
            if (action == 1) presses++;
            else if (action == 0) releases++;
        }
        original(window, button, action, mods);
    }

    private static nint* FindHandlers(nint* window)
    {
        if (window == null || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out nint code))
            return null;
        nint* found = null;
        for (int at = 0; at + handlerCount <= scanBytes / sizeof(nint); at++)
        {
            if (!Matches(window + at, code)) continue;
            // Two matches would mean the pattern is not telling; better no hook than the wrong one.
            if (found != null) return null;
            found = window + at;
        }
        return found;
    }

    private static bool Matches(nint* slots, nint code)
    {
        for (int k = 0; k < handlerCount; k++)
        {
            nint v = slots[k];
            // Handlers are raylib's own functions, so they lie in its code, a few MB around any export.
            bool set = v != 0;
            if (set && Math.Abs((long)v - code) > 16 << 20) return false;
            if (expected[k] is bool want && want != set) return false;
        }
        return true;
    }
}
