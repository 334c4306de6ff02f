using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.Core;

namespace Tessera.Game.UI.Effects;

/// <summary>A pale copy of a jewel: the landing preview, and the jewel that lingers until its turn in a clearing wave.</summary>
public sealed class CellShadown : NodeScript
{
    public SpriteView spr = null!;
    public Node mTransform = null!;

    public void SetSprite(int idSprite, Rgba color)
    {
        spr.Sprite = MyResources.instance!.spriteCellFront[idSprite];
        spr.Tint = color;
    }

    public void SetTranform(float scale, Vector3 position)
    {
        mTransform.SetUniformScale(scale * Data.scaleBlockTypeGame);
        mTransform.Position = new Vector3(position.X, position.Y, position.Z - 0.1f);
    }

    public void SetTranform(float scale, Vector3 position, int delta)
    {
        SetTranform(scale, position);
        PoolsCellShadown.instance?.PoolObject(this, Math.Abs(delta) * 0.1f);
    }
}
