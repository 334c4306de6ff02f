using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>Text inside its rectangle, vertically centred.</summary>
public sealed class UiText : NodeScript
{
    public string Text { get; set; } = "";

    /// <summary>Height of the letters in canvas units.</summary>
    public float FontSize { get; set; } = 40;

    public Rgba Color { get; set; } = Rgba.White;

    public Rgba Outline { get; set; } = Rgba.Clear;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Text wider than the rectangle is cut, with an ellipsis, instead of running past it.</summary>
    public bool Ellipsis { get; set; }
}
