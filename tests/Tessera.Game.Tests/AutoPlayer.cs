using Tessera.Game.Core;

namespace Tessera.Game.Tests;

/// <summary>Plays the first placement it finds for any tray piece, through real drags.</summary>
public static class AutoPlayer
{
    /// <summary>One move; false when no tray piece fits anywhere.</summary>
    public static bool Move(TestHost host)
    {
        Manager m = Manager.instance!;
        Cells board = Cells.instance!;
        foreach (Block b in m.blocks.OrderBy(b => b.idPosInBot))
        {
            for (int i = 0; i < Data.MATRIX_N; i++)
            {
                for (int j = 0; j < Data.MATRIX_N; j++)
                {
                    if (board.IsActiveCell(i, j) || !b.CheckAbilitiInMatrixBlock(i, j)) continue;
                    host.Run($"drag {b.idPosInBot} {i} {j}", "wait 0.2");
                    return true;
                }
            }
        }
        return false;
    }
}
