using Tessera.Engine.Scene;

namespace Tessera.Engine.Graphics;

/// <summary>Text drawn in the world, centred on the node; size in world units.</summary>
public sealed class TextView : NodeScript
{
    public string Text { get; set; } = "";

    /// <summary>Height of the letters in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Outline colour; transparent for none.</summary>
    public Rgba Outline { get; set; } = Rgba.Clear;

    public int Order { get; set; }
}
