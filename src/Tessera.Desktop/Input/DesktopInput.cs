using System.Numerics;
using System.Text;
using Raylib_cs;
using Tessera.Engine.Input;
using Tessera.Engine.Platform;

namespace Tessera.Desktop.Input;

/// <summary>Maps the mouse to touch 0 and the keyboard to keys and typed text, once per frame.</summary>
internal sealed class DesktopInput
{
    private readonly TouchTracker tracker = new();
    private bool fullScreenToggled;

    /// <summary>F11 or Alt+Enter was pressed since the last call: the window goes to or from full screen.</summary>
    public bool TakeFullScreenToggle()
    {
        bool toggled = fullScreenToggled;
        fullScreenToggled = false;
        return toggled;
    }

    /// <summary>Fills <paramref name="input"/> (already begun for this frame). <paramref name="cancel"/> (the window went away) cancels a drag.</summary>
    public void Feed(InputState input, int renderWidth, int renderHeight, bool cancel)
    {
        FeedPointer(input, renderWidth, renderHeight, cancel);
        FeedKeys(input);
    }

    /// <summary>Drops what the player did this frame (the game is paused or a script plays).</summary>
    public void Discard() => MouseButtonEvents.Take();

    private void FeedPointer(InputState input, int renderWidth, int renderHeight, bool cancel)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        int screenW = Math.Max(1, Raylib.GetScreenWidth());
        int screenH = Math.Max(1, Raylib.GetScreenHeight());
        // Mouse positions are in window units; the engine works in render pixels with y up.
        Vector2 position = ScreenPoint.FromTopLeft(new Vector2(mouse.X * renderWidth / screenW, mouse.Y * renderHeight / screenH), renderHeight);
        input.PointerIsMouse = true;
        if (Raylib.IsCursorOnScreen()) input.Hover = position;
        if (cancel)
        {
            tracker.Feed(input, position, held: false, began: false, ended: false, cancelled: true);
            return;
        }
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        (int presses, int releases) = MouseButtonEvents.Take();
        // Without the direct count, the tap gesture is the only other trace a quick click may leave.
        bool clicked = MouseButtonEvents.Installed
            ? presses > 0 && releases > 0
            : Raylib.GetGestureDetected() is Gesture.Tap or Gesture.DoubleTap;
        PointerEdges edges = PointerEdges.From(
            held,
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            clicked,
            tracker.IsDown);
        tracker.Feed(input, position, held, edges.Began, edges.Ended);
    }

    private static readonly KeyboardKey[] arrows = [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right];

    private static bool AltHeld() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private static bool Shifted() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private static Key KeyOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Back,
        KeyboardKey.One or KeyboardKey.Kp1 => Key.One,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.Two,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.Three,
        KeyboardKey.Four or KeyboardKey.Kp4 => Key.Four,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Space => Key.Space,
        _ => Key.None,
    };

    private void FeedKeys(InputState input)
    {
        // The queue keeps a key pressed and released inside one frame, which the per-frame state loses.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key is >= KeyboardKey.A and <= KeyboardKey.Z) input.Press(Key.A + (key - KeyboardKey.A));
            else if (key == KeyboardKey.Backspace) input.Backspace();
            else if (key == KeyboardKey.F11 || (key is KeyboardKey.Enter or KeyboardKey.KpEnter && AltHeld()))
            {
                fullScreenToggled = true;
            }
            else if (key is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                input.Submit();
                input.Press(Key.Enter);
            }
            else if (key == KeyboardKey.Tab) input.Press(Shifted() ? Key.BackTab : Key.Tab);
            else if (KeyOf(key) is var mapped and not Key.None) input.Press(mapped);
        }
        // Held arrows step the ghost and the focus on, as text cursors do.
        foreach (KeyboardKey arrow in arrows)
        {
            if (Raylib.IsKeyPressedRepeat(arrow)) input.Press(KeyOf(arrow));
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Backspace();
        Span<char> units = stackalloc char[2];
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!Rune.TryCreate(c, out Rune rune) || Rune.IsControl(rune)) continue;
            int n = rune.EncodeToUtf16(units);
            for (int k = 0; k < n; k++) input.Type(units[k]);
        }
    }
}
