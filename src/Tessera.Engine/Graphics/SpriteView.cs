using Tessera.Engine.Scene;

namespace Tessera.Engine.Graphics;

/// <summary>Draws a sprite at the node's transform, tinted.</summary>
public sealed class SpriteView : NodeScript
{
    private Sprite? sprite;
    private Rgba tint = Rgba.White;
    private int order;
    private bool onlyInsideMasks;
    private System.Numerics.Vector2 sliceSize;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetDrawn(ref sprite, value);
    }

    public Rgba Tint
    {
        get => tint;
        set => SetDrawn(ref tint, value);
    }

    /// <summary>Drawing order: higher draws later; equal orders draw far-to-near by z.</summary>
    public int Order
    {
        get => order;
        set => SetDrawn(ref order, value);
    }

    /// <summary>Drawn only inside enabled <see cref="MaskView"/>s.</summary>
    public bool OnlyInsideMasks
    {
        get => onlyInsideMasks;
        set => SetDrawn(ref onlyInsideMasks, value);
    }

    /// <summary>Nine-slice size in world units (0: stretch the whole sprite).</summary>
    public System.Numerics.Vector2 SliceSize
    {
        get => sliceSize;
        set => SetDrawn(ref sliceSize, value);
    }
}
