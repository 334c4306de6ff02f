using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Game.Core.Items;

namespace Tessera.Game.Core;

/// <summary>Laying, restoring and counting down the bombs of the bomb mode.</summary>
public sealed partial class Cells
{
    private static readonly Vector3 laidLift = new(0, 0, 0.3f);
    private static readonly Vector3 restoredLift = new(0, 0, 0.1f);

    /// <summary>Lays a bomb with 10 steps on a random filled cell without an item; false when the draws found none.</summary>
    public bool SetActiveBomb()
    {
        PoolsBomb? pool = PoolsBomb.instance;
        if (pool == null) return false;
        for (int tries = 0; tries < (N * N) - 1; tries++)
        {
            int i = Engine.Random.Next(0, N);
            int j = Engine.Random.Next(0, N);
            Cell c = cells[i, j];
            if (c.status is 0 or 3 or 4 or 5) continue;
            c.status = 3;
            // The jewel shows through, a little faded, under the bomb.
            c.sprFront.Tint = Rgba.FromBytes(255, 255, 255, 200);
            Bomb bomb = pool.GetObjectForType();
            bomb.SetTranform(CellWorld(i, j) - laidLift, i, j);
            bomb.SetCount(10);
            return true;
        }
        return false;
    }

    /// <summary>A bomb of a saved game or a tutorial board; the loader has already given the cell status 3.</summary>
    public void CreateBomb(int i, int j, int count)
    {
        PoolsBomb? pool = PoolsBomb.instance;
        if (pool == null) return;
        Bomb bomb = pool.GetObjectForType();
        bomb.SetTranform(CellWorld(i, j) - restoredLift, i, j);
        bomb.SetCount(count);
    }

    /// <summary>Counts every bomb still in play down by one; true when one blew up (the rest are not counted).</summary>
    public bool CheckExplose()
    {
        PoolsBomb? pool = PoolsBomb.instance;
        if (pool == null) return false;
        for (int k = 0; k < pool.listBomb.Count; k++)
        {
            Bomb bomb = pool.listBomb[k];
            if (bomb.IsEat) continue;
            bomb.SetCount(bomb.Count - 1);
            if (bomb.Count < 1 && cells[bomb.IBomb, bomb.JBomb].status != 0)
            {
                bomb.SetState(Bomb.StateExplode);
                return true;
            }
        }
        return false;
    }

    private static void EatBombs(int i, int j)
    {
        PoolsBomb? pool = PoolsBomb.instance;
        if (Data.idTypeGame != Data.TYPE_BOMB || pool == null) return;
        foreach (Bomb b in pool.listBomb)
        {
            if (b.CheckVisible(i, j)) b.IsEat = true;
        }
    }

    private void RemoveBombs(int i, int j, float time)
    {
        PoolsBomb? pool = PoolsBomb.instance;
        if (Data.idTypeGame != Data.TYPE_BOMB || pool == null) return;
        // Removing one may change the list: the loop runs over a copy kept for it.
        bombsHere.Clear();
        foreach (Bomb b in pool.listBomb)
        {
            if (b.CheckVisible(i, j)) bombsHere.Add(b);
        }
        foreach (Bomb b in bombsHere) pool.PoolObject(b, time);
        bombsHere.Clear();
    }

    private readonly List<Bomb> bombsHere = new();

    private static int BombCount(int i, int j)
    {
        PoolsBomb? pool = PoolsBomb.instance;
        if (Data.idTypeGame != Data.TYPE_BOMB || pool == null) return 0;
        for (int k = pool.listBomb.Count - 1; k >= 0; k--)
        {
            if (pool.listBomb[k].CheckVisible(i, j)) return pool.listBomb[k].Count;
        }
        return 0;
    }
}
