using Tessera.Engine.Scene;

namespace Tessera.Engine.Graphics;

/// <summary>Text drawn in the world, centred on the node; size in world units.</summary>
public sealed class TextView : NodeScript
{
    private string text = "";
    private float fontSize = 0.5f;
    private Rgba color = Rgba.White;
    private Rgba outline = Rgba.Clear;
    private int order;

    public string Text
    {
        get => text;
        set => SetDrawn(ref text, value);
    }

    /// <summary>Height of the letters in world units.</summary>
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

    /// <summary>Outline colour; transparent for none.</summary>
    public Rgba Outline
    {
        get => outline;
        set => SetDrawn(ref outline, value);
    }

    public int Order
    {
        get => order;
        set => SetDrawn(ref order, value);
    }
}
