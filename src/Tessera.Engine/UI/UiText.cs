using System.Globalization;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>Text inside its rectangle, vertically centred.</summary>
public sealed class UiText : NodeScript
{
    // Null while a number is shown and nothing has read it as text yet.
    private string? text = "";
    private int number;
    private bool showsNumber;
    private float fontSize = 40;
    private Rgba color = Rgba.White;
    private Rgba outline = Rgba.Clear;
    private TextAlign align = TextAlign.Center;
    private bool ellipsis;

    public string Text
    {
        get => text ??= number.ToString(CultureInfo.InvariantCulture);
        set
        {
            SetDrawn(ref showsNumber, false);
            SetDrawn(ref text, value);
        }
    }

    /// <summary>Whether the text is <see cref="Number"/>, written out by the drawing itself.</summary>
    public bool ShowsNumber => showsNumber;

    /// <summary>The integer shown, while <see cref="ShowsNumber"/>.</summary>
    public int Number => number;

    /// <summary>Shows an integer (as <see cref="CultureInfo.InvariantCulture"/> writes it). The drawing writes it out from
    /// the number, so a count that changes every frame makes no string; <see cref="Text"/> makes one when read.</summary>
    public void SetNumber(int value)
    {
        if (showsNumber && number == value) return;
        SetDrawn(ref number, value);
        SetDrawn(ref showsNumber, true);
        text = null;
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
