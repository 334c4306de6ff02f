using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Game.Core.Items;

namespace Tessera.Game.Core;

/// <summary>Time bonuses on the board: laying, restoring and counting them down.</summary>
public sealed partial class Cells
{
    private static readonly Rgba bonusTint = Rgba.FromBytes(255, 255, 255, 200);

    /// <summary>Lays up to <paramref name="max"/> bonuses on filled cells that hold no item.</summary>
    public void SetActiveAddTime(int max)
    {
        for (int k = 0; k < max; k++)
        {
            int i = 0;
            int j = 0;
            bool found = false;
            for (int tries = 0; tries < (N * N) - 1 && !found; tries++)
            {
                i = Engine.Random.Next(0, N);
                j = Engine.Random.Next(0, N);
                int s = cells[i, j].status;
                found = s != 0 && s != 3 && s != 4 && s != 5;
            }
            if (found) CreateAddTime(i, j, Engine.Random.Next(5, 11));
        }
    }

    public void CreateAddTime(int i, int j, int time)
    {
        PoolAddTime? pool = PoolAddTime.instance;
        if (pool == null) return;
        cells[i, j].status = 5;
        cells[i, j].sprFront.Tint = bonusTint;
        TimeAdd bonus = pool.GetObjectForType();
        bonus.SetCount(time);
        Vector3 p = transformsCells[i, j].Position;
        bonus.SetTranform(new Vector3(p.X, p.Y, p.Z - 0.3f), i, j);
    }

    /// <summary>One clock tick for every bonus still on the board; an expired one leaves a plain filled cell.</summary>
    public void CheckAddTime()
    {
        PoolAddTime? pool = PoolAddTime.instance;
        if (pool == null) return;
        foreach (TimeAdd bonus in pool.listAddTime.ToArray())
        {
            if (bonus.IsEat) continue;
            bonus.Count -= 1;
            bonus.SetTxtCount();
            if (bonus.Count >= 1) continue;
            Cell c = cells[bonus.IAddTime, bonus.JAddTime];
            c.status = 1;
            c.sprFront.Tint = Rgba.White;
            pool.PoolObject(bonus, 0);
        }
    }
}
