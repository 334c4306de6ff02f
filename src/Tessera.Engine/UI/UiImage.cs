using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>A picture filling its rectangle; without a sprite it is a plain coloured rectangle.</summary>
public sealed class UiImage : NodeScript
{
    private Sprite? sprite;
    private Rgba color = Rgba.White;
    private float slice;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetDrawn(ref sprite, value);
    }

    public Rgba Color
    {
        get => color;
        set => SetDrawn(ref color, value);
    }

    /// <summary>Nine-slice border in canvas units (0: stretch).</summary>
    public float Slice
    {
        get => slice;
        set => SetDrawn(ref slice, value);
    }

    /// <summary>Stops touches reaching what lies beneath (a dimming layer behind a popup).</summary>
    public bool BlocksTouches { get; set; } = true;

}
