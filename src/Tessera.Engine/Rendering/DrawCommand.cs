using System.Numerics;
using Tessera.Engine.Graphics;

namespace Tessera.Engine.Rendering;

/// <summary>One thing to draw, in screen pixels with the origin at the top-left.</summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Sprite name, or the text for text commands (empty for a number's).</summary>
    public string Name;

    /// <summary>Text: the text is <see cref="Number"/>, for the renderer to write out.</summary>
    public bool IsNumber;

    public int Number;

    public Vector2 Center;

    public Vector2 Size;

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Angle;

    public Rgba Tint;

    /// <summary>Nine-slice border in pixels (0: stretch).</summary>
    public float Slice;

    /// <summary>Letter height in pixels (text).</summary>
    public float FontSize;

    public TextAlign Align;

    public Rgba Outline;

    /// <summary>Text: cut with an ellipsis to the width of <see cref="Size"/>.</summary>
    public bool Ellipsis;

    /// <summary>Drawn only inside the frame's mask rectangles.</summary>
    public bool Masked;
}
