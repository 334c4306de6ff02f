/*
 * Lays a crack over a cell, scaled to the board, and plays the clip of that cell's colour;
 * PoolCrack hands the instances out and takes them back.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Game.Core;

namespace Tessera.Game.UI.Effects;

/// <summary>A crack animation on a cell, one clip per jewel colour.</summary>
public sealed class CrackController : NodeScript
{
    /// <summary>
    /// Indexed by idSprite, so the order matters: 2 plays "pink", and a number outside 0 to 5
    /// throws.
    /// </summary>
    public static readonly string[] mStatus = { "skyblue", "green", "pink", "red", "purple", "orange" };

    public Node mTransform = null!;
    public FrameAnimator animation = null!;

    public void SetTranform(float scale, Vector3 position, int idSprite)
    {
        mTransform.SetUniformScale(scale * Data.scaleBlockTypeGame);
        mTransform.Position = new Vector3(position.X, position.Y, position.Z - 0.2f);
        animation.Play(0, mStatus[idSprite], true);
    }
}
