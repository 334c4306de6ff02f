using Tessera.Game.Core;

namespace Tessera.Game.Tests;

/// <summary>Plays the first placement it finds for any tray piece, through real drags.</summary>
public static class AutoPlayer
{
    /// <summary>One move; the number of squares placed, 0 when no tray piece fits anywhere.</summary>
    public static int Move(TestHost host)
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
                    int squares = b.trans.Count;
                    host.Run($"drag {b.idPosInBot} {i} {j}", "wait 0.2");
                    return squares;
                }
            }
        }
        return 0;
    }
}
