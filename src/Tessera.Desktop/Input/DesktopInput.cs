using System.Numerics;
using System.Text;
using Raylib_cs;
using Tessera.Engine.Input;

namespace Tessera.Desktop.Input;

/// <summary>Maps the mouse to touch 0 and the keyboard to keys and typed text, once per frame.</summary>
internal sealed class DesktopInput
{
    private readonly TouchTracker tracker = new();

    /// <summary>Fills <paramref name="input"/> (already begun for this frame). A lost focus cancels a drag.</summary>
    public void Feed(InputState input, int renderWidth, int renderHeight, bool focusLost)
    {
        FeedPointer(input, renderWidth, renderHeight, focusLost);
        FeedKeys(input);
    }

    private void FeedPointer(InputState input, int renderWidth, int renderHeight, bool focusLost)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        int screenW = Math.Max(1, Raylib.GetScreenWidth());
        int screenH = Math.Max(1, Raylib.GetScreenHeight());
        // Mouse positions are in window units; the engine works in render pixels with y up.
        var position = new Vector2(mouse.X * renderWidth / screenW, renderHeight - (mouse.Y * renderHeight / screenH));
        if (focusLost)
        {
            tracker.Feed(input, position, held: false, began: false, ended: false, cancelled: true);
            return;
        }
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        Gesture gesture = Raylib.GetGestureDetected();
        PointerEdges edges = PointerEdges.From(
            held,
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            gesture is Gesture.Tap or Gesture.DoubleTap,
            tracker.IsDown);
        tracker.Feed(input, position, held, edges.Began, edges.Ended);
    }

    private static void FeedKeys(InputState input)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.Press(Key.Back);
        for (int k = 0; k < 26; k++)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.A + k)) input.Press(Key.A + k);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Backspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.Submit();
        Span<char> units = stackalloc char[2];
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!Rune.TryCreate(c, out Rune rune) || Rune.IsControl(rune)) continue;
            int n = rune.EncodeToUtf16(units);
            for (int k = 0; k < n; k++) input.Type(units[k]);
        }
    }
}
