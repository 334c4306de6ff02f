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

    // One sweep made once and replayed: an idle game feeds the garbage collector nothing, even every 15 s.
    private ValueTween<Vector3>? sweep;

    protected override void FirstFrame() => Engine.Repeating.Repeat(this, LaunchProjectile, 4f, 15f);

    public void LaunchProjectile()
    {
        Cells.instance?.SetSpriteMask(true);
        if (sweep == null) sweep = Engine.Tweens.Move(mTransform, end, 4f).OnComplete(Swept);
        else Engine.Tweens.Replay(sweep);
    }

    private void Swept()
    {
        mTransform.Position = restart;
        Cells.instance?.SetSpriteMask(false);
    }
}
