/*
 * Shows a time bonus at its board cell and, once Fly runs, carries it to the clock panel, adds its
 * seconds there and hands it back to the pool. Count feeds both the label and the award, so
 * SetCount has to come before SetTranform, which writes the label.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.UI;

namespace Tessera.Game.Core.Items;

/// <summary>One time bonus on the board: its seconds count down each tick until a line collects it.</summary>
public sealed class TimeAdd : NodeScript
{
    public TextView txtCount = null!;
    public int Count;
    public int IAddTime;
    public int JAddTime;
    public bool IsEat;
    public bool isShake;

    public void SetTranform(Vector3 position, int i, int j)
    {
        SetTxtCount();
        Node.Position = position;
        IAddTime = i;
        JAddTime = j;
        IsEat = false;
        Node.SetActive(true);
    }

    public void SetCount(int count) => Count = count;

    public void SetTxtCount() => txtCount.Text = Count.ToString(CultureInfo.InvariantCulture);

    public bool CheckVisible(int i, int j) => IAddTime == i && JAddTime == j;

    public void Fly()
    {
        // Ends the endless shake first, so the node flies upright.
        Idle();
        Node node = Node;
        Engine.Tweens.MoveY(node, node.Position.Y + 0.5f, 0.5f).SetEase(Ease.OutBounce).OnComplete(() =>
        {
            // Collected seconds land on the clock panel.
            Vector3 target = TimeCount.instance?.frame.Position ?? node.Position;
            // Duration grows with distance: 5 units give 0.5. With no clock the target is the
            // node's own position, which gives 0.
            float duration = Vector3.Distance(node.Position, target) * 0.1f;
            Engine.Tweens.Move(node, target, duration).SetDelay(0.2f).OnComplete(() =>
            {
                TimeCount.instance?.AddTime(Count);
                PoolAddTime.instance?.PoolObject(this, 0);
            });
        });
    }

    public void Shake()
    {
        // Without this guard a second call would start another endless rotation on the same node.
        if (isShake) return;
        isShake = true;
        Engine.Tweens.Rotate(Node, 30f, 0.5f).SetLoops(-1, LoopKind.Yoyo);
    }

    public void Idle()
    {
        if (!isShake) return;
        Engine.Tweens.Kill(Node);
        Node.LocalAngle = 0;
        isShake = false;
    }
}
