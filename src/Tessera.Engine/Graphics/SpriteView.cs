using Tessera.Engine.Scene;

namespace Tessera.Engine.Graphics;

/// <summary>Draws a sprite at the node's transform, tinted.</summary>
public sealed class SpriteView : NodeScript
{
    public Sprite? Sprite { get; set; }

    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Drawing order: higher draws later; equal orders draw far-to-near by z.</summary>
    public int Order { get; set; }

    /// <summary>Drawn only inside enabled <see cref="MaskView"/>s.</summary>
    public bool OnlyInsideMasks { get; set; }

    /// <summary>Nine-slice size in world units (0: stretch the whole sprite).</summary>
    public System.Numerics.Vector2 SliceSize { get; set; }
}
