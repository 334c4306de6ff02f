using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Game.Core.Items;

namespace Tessera.Game.Core;

/// <summary>Laying rockets on filled cells and restoring them from a record.</summary>
public sealed partial class Cells
{
    private static readonly Rgba rocketCellTint = Rgba.FromBytes(255, 255, 255, 200);

    /// <summary>Tries to lay <paramref name="max"/> rockets on filled cells without an item; true when any was laid.</summary>
    public bool SetActiveRocket(int max)
    {
        bool any = false;
        for (int round = 0; round < max; round++)
        {
            for (int draw = 0; draw < (N * N) - 1; draw++)
            {
                int i = Engine.Random.Next(0, N);
                int j = Engine.Random.Next(0, N);
                int s = cells[i, j].status;
                if (s == 0 || s is 3 or 4 or 5) continue;
                CreateRocket(i, j);
                any = true;
                break;
            }
        }
        return any;
    }

    public void CreateRocket(int i, int j)
    {
        Cell c = cells[i, j];
        c.status = 4;
        c.sprFront.Tint = rocketCellTint;
        Rocket? rocket = PoolsRocket.instance?.GetRocket();
        rocket?.SetTranform(CellWorld(i, j) - new Vector3(0, 0, 0.3f), i, j);
    }
}
