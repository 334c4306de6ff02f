/*
 * Plays whole games through AutoPlayer, one in mode 8 and one in mode 10 with fixed seeds, and
 * checks the score move by move. The state is read before each move and compared after any rockets
 * have landed. The loop stops at a popup, a game over, 400 moves or a move that places nothing.
 */
using Tessera.Game.Core;

namespace Tessera.Game.Tests;

public class FullGameTests
{
    [Theory]
    [InlineData(8, 3)]
    [InlineData(10, 5)]
    public void AWholeGameScoresEveryMoveByItsSquaresAndLines(int mode, int seed)
    {
        using var host = new TestHost(seed);
        host.StartMode(mode);
        int moves = 0;
        int refills = 0;
        while (moves < 400 && !Data.isGameOver && Data.idPopup == 0)
        {
            Manager m = Manager.instance!;
            int before = m.score;
            int trayBefore = m.blocks.Count;
            int filledBefore = Filled(host);
            int squares = AutoPlayer.Move(host);
            if (squares == 0) break;
            moves++;
            // Rockets set off by a clear go on emptying cells after the drop; count once they have landed.
            while (Data.isHaveRocketFly && !Data.isGameOver) host.Run("wait 0.1");
            // With 4 squares placed and a score going from 10 to 14, the rest is 0 and no cell may
            // have been emptied.
            int linePoints = m.score - before - squares;
            Assert.Contains(linePoints, Cells.LinePoints);
            int emptied = filledBefore + squares - Filled(host);
            if (linePoints == 0) Assert.Equal(0, emptied);
            else Assert.True(emptied >= Data.MATRIX_N, $"a clear worth {linePoints} emptied only {emptied} cells");
            if (trayBefore == 1 && m.blocks.Count == 3) refills++;
        }
        host.Run("wait 4");
        Assert.True(moves > 10, $"only {moves} moves");
        Assert.True(refills > 2, $"refills {refills}");
        Assert.Contains(host.Dump().GetProperty("idPopup").GetInt32(), new[] { 2, 7, 10 });
    }

    private static int Filled(TestHost host) => host.BoardRows().Sum(r => r.Count(c => c == '#'));
}
