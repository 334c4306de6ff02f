using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>Text inside its rectangle, vertically centred.</summary>
public sealed class UiText : NodeScript
{
    private string text = "";
    private float fontSize = 40;
    private Rgba color = Rgba.White;
    private Rgba outline = Rgba.Clear;
    private TextAlign align = TextAlign.Center;
    private bool ellipsis;

    public string Text
    {
        get => text;
        set => SetDrawn(ref text, value);
    }

    /// <summary>Height of the letters in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => SetDrawn(ref fontSize, value);
    }

    public Rgba Color
    {
        get => color;
        set => SetDrawn(ref color, value);
    }

    public Rgba Outline
    {
        get => outline;
        set => SetDrawn(ref outline, value);
    }

    public TextAlign Align
    {
        get => align;
        set => SetDrawn(ref align, value);
    }

    /// <summary>Text wider than the rectangle is cut, with an ellipsis, instead of running past it.</summary>
    public bool Ellipsis
    {
        get => ellipsis;
        set => SetDrawn(ref ellipsis, value);
    }
}
