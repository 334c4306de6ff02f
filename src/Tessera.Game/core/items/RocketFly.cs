using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Scene;

namespace Tessera.Game.Core.Items;

/// <summary>One of the four rockets a launch sends along its row and column; clears the filled cells it passes.</summary>
public sealed class RocketFly : NodeScript
{
    public int IRocket;
    public int JRocket;
    public int ZRocket;
    public int PCurrent;
    public int PPre;
    public Node mTransform = null!;

    private Action? clearCells;
    private Action? landed;
    // Kept and played again towards each flight's end: a copy flies again and again from the pool.
    private ValueTween<Vector3>? flight;

    protected override void Created() => mTransform = Node;

    /// <summary>Handed out (new or again): it has passed no cell yet.</summary>
    internal void Reuse()
    {
        PCurrent = 0;
        PPre = 0;
    }

    /// <summary>z: 0 up, 1 left, 2 down, 3 right; the picture points up at angle 0.</summary>
    public void SetTranform(Vector3 position, int i, int j, int z)
    {
        mTransform.Position = position;
        mTransform.SetUniformScale(Data.scaleBlockTypeGame);
        IRocket = i;
        JRocket = j;
        ZRocket = z;
        mTransform.LocalAngle = z * 90f;
    }

    public void Fly(float time)
    {
        Vector3 p = mTransform.Position;
        Vector3 to = ZRocket switch
        {
            0 => p with { Y = 7f },
            1 => p with { X = -5f },
            2 => p with { Y = -7f },
            _ => p with { X = 5f },
        };
        if (flight != null && flight.Duration == time)
        {
            Engine.Tweens.Replay(flight.To(to));
            return;
        }
        flight = Engine.Tweens.Move(mTransform, to, time).OnStep(clearCells ??= ClearCells).OnComplete(landed ??= Landed);
    }

    private void Landed()
    {
        Engine.Tweens.Kill(mTransform);
        PoolsRocket.instance?.PoolObject(this);
    }

    public void ClearCells()
    {
        Vector3 p = mTransform.Position;
        bool vertical = ZRocket is 0 or 2;
        PCurrent = vertical
            ? Data.RoundToEven((p.Y - Data.B_BOT) / Data.DISTANCE_BLOCK)
            : Data.RoundToEven((p.X - Data.B_LEFT) / Data.DISTANCE_BLOCK);
        if (PCurrent < 0 || PCurrent == PPre || PCurrent >= Data.MATRIX_N) return;
        Cells? board = Cells.instance;
        if (board == null) return;
        if (vertical) board.EatCells(PCurrent, JRocket);
        else board.EatCells(IRocket, PCurrent);
        PPre = PCurrent;
    }
}
