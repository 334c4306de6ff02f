using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>What the player did this frame. The host fills it before the frame runs.</summary>
public sealed class InputState
{
    private readonly List<TouchPoint> touches = new();
    private readonly HashSet<Key> pressed = new();
    private readonly System.Text.StringBuilder typed = new();

    public IReadOnlyList<TouchPoint> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>Characters typed this frame (for text fields).</summary>
    public string Typed => typed.ToString();

    /// <summary>Backspace presses this frame (for text fields).</summary>
    public int Backspaces { get; private set; }

    /// <summary>Enter was pressed this frame.</summary>
    public bool Submitted { get; private set; }

    /// <summary>Touch 0 comes from a mouse this frame, not a finger: a lifted piece floats just above it.</summary>
    public bool PointerIsMouse { get; set; }

    /// <summary>Where a mouse points this frame, pressed or not (screen pixels, origin bottom-left); null without a mouse.</summary>
    public Vector2? Hover { get; set; }

    public TouchPoint GetTouch(int index) => touches[index];

    /// <summary>Some key was pressed this frame.</summary>
    internal bool AnyPressed => pressed.Count != 0;

    // Most frames press nothing: asked a dozen times a frame, the empty set answers without a lookup.
    public bool WasPressed(Key key) => pressed.Count != 0 && pressed.Contains(key);

    /// <summary>Clears the frame's input (keeps nothing: the host re-adds held touches each frame).</summary>
    public void BeginFrame()
    {
        touches.Clear();
        pressed.Clear();
        typed.Clear();
        Backspaces = 0;
        Submitted = false;
        PointerIsMouse = false;
        Hover = null;
    }

    public void AddTouch(int id, Vector2 position, TouchPhase phase) => touches.Add(new TouchPoint(id, position, phase));

    public void Press(Key key) => pressed.Add(key);

    public void Type(char c) => typed.Append(c);

    public void Backspace() => Backspaces++;

    public void Submit() => Submitted = true;
}
