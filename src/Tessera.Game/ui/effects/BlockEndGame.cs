using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.Core;

namespace Tessera.Game.UI.Effects;

/// <summary>A grey block laid over a filled cell when the game ends.</summary>
public sealed class BlockEndGame : NodeScript
{
    public SpriteView spr = null!;

    public void SetTranform(Node cell)
    {
        Node.SetParent(cell, false);
        Node.LocalPosition = Vector3.Zero;
        Node.Position = cell.Position + new Vector3(0, 0, 0.1f);
        Node.SetUniformScale(Data.scaleBlockTypeGame / Math.Max(0.001f, cell.Scale.X));
    }

    public void SetSprite(Sprite sprite) => spr.Sprite = sprite;
}
