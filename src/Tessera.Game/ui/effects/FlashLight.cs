using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Game.Core;

namespace Tessera.Game.UI.Effects;

/// <summary>The shine that sweeps over the filled cells: 4 s after the start, then every 15 s of game time.</summary>
public sealed class FlashLight : NodeScript
{
    private static readonly Vector3 restart = new(-4.72f, 5.48f, -1.1f);
    private static readonly Vector3 end = new(4.42f, -3.66f, -1.1f);

    public Node mTransform = null!;

    protected override void FirstFrame() => Engine.Repeating.Repeat(this, LaunchProjectile, 4f, 15f);

    public void LaunchProjectile()
    {
        Cells.instance?.SetSpriteMask(true);
        Engine.Tweens.Move(mTransform, end, 4f).OnComplete(() =>
        {
            mTransform.Position = restart;
            Cells.instance?.SetSpriteMask(false);
        });
    }
}
