using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Scene;

namespace Tessera.Game.Core.Items;

/// <summary>An armed rocket lying on a board cell; it goes off when its cell is cleared.</summary>
public sealed class Rocket : NodeScript
{
    public int IRocket;
    public int JRocket;
    public bool isShake;

    public void SetTranform(Vector3 position, int i, int j)
    {
        Node.Position = position;
        Engine.Tweens.Scale(Node, Data.scaleBlockTypeGame, 0.5f).SetEase(Ease.OutBack);
        IRocket = i;
        JRocket = j;
    }

    public bool CheckVisible(int i, int j) => IRocket == i && JRocket == j;

    /// <summary>Handed out (new or again): it starts as the template lays it, at nothing and upright.</summary>
    internal void Reuse()
    {
        Node.LocalScale = Vector3.Zero;
        Node.LocalAngle = 0;
        isShake = false;
    }

    /// <summary>Goes off when the clearing wave reaches the cell: |delta| x 0.1 s from now.</summary>
    public void SetInvisible(int delta) => PoolsRocket.instance?.PoolObject(this, Math.Abs(delta) * 0.1f);

    public void Shake()
    {
        // A cell on both a completed row and column asks twice; one turn at a time.
        if (isShake) return;
        isShake = true;
        Engine.Tweens.Rotate(Node, 360f, 2.0f).SetLoops(-1, LoopKind.Yoyo);
    }

    public void Idle()
    {
        if (!isShake) return;
        // Completing rather than dropping the pop-in keeps a rocket laid a moment ago at full size.
        Engine.Tweens.Kill(Node, complete: true);
        Node.LocalAngle = 0;
        isShake = false;
    }
}
