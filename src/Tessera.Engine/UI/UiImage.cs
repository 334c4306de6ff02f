using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>A picture filling its rectangle; without a sprite it is a plain coloured rectangle.</summary>
public sealed class UiImage : NodeScript
{
    public Sprite? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Nine-slice border in canvas units (0: stretch).</summary>
    public float Slice { get; set; }

    /// <summary>Stops touches reaching what lies beneath (a dimming layer behind a popup).</summary>
    public bool BlocksTouches { get; set; } = true;

}
