using System.Globalization;
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Core.Items;

/// <summary>A bomb on a filled cell: it counts placed pieces down and blows up the game at zero.</summary>
public sealed class Bomb : NodeScript
{
    /// <summary>The state passed to <see cref="SetState"/> to blow the bomb up.</summary>
    public const int StateExplode = 2;

    public TextView txtCount = null!;
    public bool isShake;
    public Vector3 localPos;

    public int Count { get; set; }
    public int IBomb { get; private set; }
    public int JBomb { get; private set; }
    public bool IsEat { get; set; }

    public void SetTranform(Vector3 position, int i, int j)
    {
        txtCount.Node.SetActive(true);
        Node.Position = position;
        IBomb = i;
        JBomb = j;
        IsEat = false;
        localPos = Node.LocalPosition;
    }

    public void SetCount(int count)
    {
        Count = count;
        SetTxtCount();
    }

    public void SetTxtCount() => txtCount.Text = Count.ToString(CultureInfo.InvariantCulture);

    public bool CheckVisible(int i, int j) => IBomb == i && JBomb == j;

    public void SetState(int state)
    {
        if (state != StateExplode) return;
        txtCount.Node.SetActive(false);
        Pools? pools = Pools.instance;
        Node? blast = pools?.GetObjectForType("Explosive");
        if (pools != null && blast != null)
        {
            blast.Position = Node.Position - new Vector3(0, 0, 0.1f);
            pools.PoolObject(blast, 0.7f);
        }
        PoolsBomb.instance?.PoolObject();
    }

    /// <summary>Bounces while a held piece would clear the bomb's line.</summary>
    public void Shake()
    {
        // The preview asks again on every redraw; a second bounce on top of the first would jitter.
        if (isShake) return;
        isShake = true;
        float height = 0.05f + ((float)Engine.EffectRandom.NextDouble() * 0.03f);
        float period = 0.5f + ((float)Engine.EffectRandom.NextDouble() * 0.3f);
        Engine.Tweens.MoveLocalY(Node, localPos.Y + height, period).SetEase(Ease.OutBounce).SetLoops(-1, LoopKind.Yoyo);
    }

    public void Idle()
    {
        if (!isShake) return;
        Engine.Tweens.Kill(Node);
        Node.LocalPosition = localPos;
        isShake = false;
    }
}
