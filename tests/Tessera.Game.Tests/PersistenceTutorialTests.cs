/*
 * Plays the four guided boards of the tutorial in one run and checks that each drop clears its
 * line, that the score grows only by the boards' own amounts, and that normal play follows.
 * Data.countHelp tells which board is on screen and moves on by one after each drop. The steps
 * depend on each other, since every board appears only when the one before it is solved. Board,
 * tray, hint and stored values come from the snapshot, pieces and score from the live Manager.
 */
using System.Text.Json;
using Tessera.Game.Core;

namespace Tessera.Game.Tests;

public class PersistenceTutorialTests
{
    // What every tutorial board keeps at the bottom; each guided drop clears everything else.
    private static readonly string[] afterGuidedClear =
    {
        "........", "........", "........", "........", "........", "........", "......#.", "##....##",
    };

    private static int[] TrayIds(TestHost host) => host.Dump().GetProperty("tray").EnumerateArray().Select(b => b.GetProperty("id").GetInt32()).ToArray();

    private static int[][] Hint(TestHost host) => host.Dump().GetProperty("hint").EnumerateArray().Select(p => p.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray();

    [Fact]
    public void FourBoardsEachClearALineAddOnlyTheirOwnScoresAndEndTheTutorial()
    {
        using var host = new TestHost();
        host.Run("mode 8");
        // Set after the mode is chosen but before the wait in which the game scene opens, because
        // the first board is picked from this value.
        Data.countHelp = 0;
        host.Run("wait 5");

        (int Slot, int Row, int Col, int Piece, int BoardScore)[] steps =
        {
            (1, 5, 3, 30, 0),
            (1, 6, 5, 12, 74),
            (1, 5, 4, 9, 219),
            (0, 1, 3, 6, 436),
        };
        int expected = 0;
        for (int step = 0; step < steps.Length; step++)
        {
            var s = steps[step];
            // A board brings its score with it when it appears, so the running total goes 0, 74,
            // 293, 729.
            expected += s.BoardScore;
            Assert.Equal(step, Data.countHelp);
            Assert.Equal(expected, Manager.instance!.score);
            Assert.Contains(s.Piece, TrayIds(host));
            if (step < 3)
            {
                // One placement only, so the hint sits on the piece at the step's anchor, once.
                Block piece = Manager.instance.blocks.Single();
                int[][] at = piece.GetMatrixWorld(s.Row, s.Col).Select(p => new[] { p.x, p.y }).ToArray();
                // Both sides are sorted because the order of the hint's cells does not matter; a
                // missing, extra or doubled cell still fails.
                Assert.Equal(at.OrderBy(p => p[0]).ThenBy(p => p[1]), Hint(host).OrderBy(p => p[0]).ThenBy(p => p[1]));
            }
            int[] trayBefore = TrayIds(host);

            // Leaves only this drop's sounds in the log for the checks below.
            Tessera.Game.UI.Audio.SoundManager.ClearLog();
            host.Run($"drag {s.Slot} {s.Row} {s.Col}", "wait 0.9");
            string[] sounds = host.SoundNames();
            Assert.Contains("move", sounds);
            Assert.Contains("erase", sounds);
            Assert.DoesNotContain("move_bad", sounds);
            // The score has not moved: a guided drop and the line it clears earn nothing
            // themselves.
            Assert.Equal(expected, Manager.instance.score);
            Assert.Equal(step + 1, Data.countHelp);
            if (step < 3) Assert.Equal(afterGuidedClear, host.BoardRows());
            // At 0.9 s the counter has moved on but the tray still shows the old pieces; the next
            // board replaces them within the following 0.2 s.
            Assert.Equal(trayBefore, TrayIds(host));

            host.Run("wait 0.2");
            Assert.NotEqual(trayBefore, TrayIds(host));
        }

        Assert.Equal(729, Manager.instance!.score);
        Assert.Equal(new[] { "........", "........", "........", "...##...", "#..##..#", "##.###.#", "........", "##.#.###" }, host.BoardRows());
        Assert.Equal(new[] { 2, 1 }, TrayIds(host));
        JsonElement stored = host.Dump().GetProperty("stored");
        Assert.Equal(4, stored.GetProperty("Tavroskblock_pelmor_help").GetInt32());
        // The finished tutorial is already in the file while the game is still open, so it does
        // not depend on leaving properly.
        Assert.Contains("Tavroskblock_pelmor_help : 4 : System.Int32", host.PrefsText, StringComparison.Ordinal);
        Assert.False(Manager.instance.guid_hand.ActiveSelf);

        // Play goes on with the normal rules: a move scores again.
        host.Run("drag 1 4 0", "wait 0.3");
        Assert.Equal(729 + 3, Manager.instance.score);
    }
}
