/*
 * Plays the first-run tutorial through a TestHost, which takes text commands such as drags, clicks
 * and waits, and checks the board, tray, score and saved preferences that result. Progress is read
 * from Data.countHelp, which runs from 0 to 4, where 4 means the tutorial is over. State comes
 * partly from the host's JSON dump and partly from the static Data, Manager and Menu, so a test
 * reads them only after the waits that let the game catch up. The lengths of those waits matter,
 * because the next board arrives some time after the drop that finishes a step.
 */
using System.Text;
using System.Text.Json;
using Tessera.Game.Core;
using Tessera.Game.Persistence;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Tests;

public class TutorialTests
{
    // What every tutorial board keeps at the bottom; each guided drop clears everything else.
    private static readonly string[] afterGuidedClear =
    {
        "........", "........", "........", "........", "........", "........", "......#.", "##....##",
    };

    private static int[] TrayIds(TestHost host) => host.Dump().GetProperty("tray").EnumerateArray().Select(b => b.GetProperty("id").GetInt32()).ToArray();

    /// <summary>
    /// Sorts the cells by first and then second coordinate, so two lists match whenever they hold
    /// the same cells, whatever order the game gives them in.
    /// </summary>
    private static int[][] Cells(JsonElement list) =>
        list.EnumerateArray().Select(p => p.EnumerateArray().Select(v => v.GetInt32()).ToArray()).OrderBy(p => p[0]).ThenBy(p => p[1]).ToArray();

    private static JsonElement Tutorial(TestHost host) => host.Dump().GetProperty("tutorial");

    /// <summary>
    /// The expected arrays rely on this order: 88, rotate, 1010, bomb. Menu.instance must be set,
    /// so this is for use while the menu is showing.
    /// </summary>
    private static bool[] ModeButtons() =>
        new[] { Menu.instance!.button88, Menu.instance.buttonRotate, Menu.instance.button1010, Menu.instance.buttonBomb }.Select(b => b.Node.ActiveSelf).ToArray();

    [Fact]
    public void A_new_player_meets_the_four_steps_without_points_or_a_saved_game_and_then_every_mode()
    {
        using var host = new TestHost(firstRun: true);
        host.Run("wait 2");
        Assert.Equal(0, Data.countHelp);
        Assert.Equal(new[] { true, false, false, false }, ModeButtons());

        // BoardScore is what the score has grown by when that step's board appears, not what its
        // drop earns. The running totals are 0, 74, 293 and 729.
        host.Run("mode 8", "wait 5");
        (int Slot, int Row, int Col, int Piece, int BoardScore)[] steps =
        {
            (1, 5, 3, 30, 0),
            (1, 6, 5, 12, 74),
            (1, 5, 4, 9, 219),
            (0, 1, 3, 6, 436),
        };
        int expected = 0;
        var captions = new HashSet<string>();
        for (int step = 0; step < steps.Length; step++)
        {
            var s = steps[step];
            expected += s.BoardScore;
            JsonElement t = Tutorial(host);
            Assert.Equal(step, t.GetProperty("step").GetInt32());
            Assert.True(t.GetProperty("hand").GetBoolean());
            // HashSet.Add returns false for a repeat, so this fails if two steps share a caption.
            Assert.True(captions.Add(t.GetProperty("caption").GetString()!));
            Assert.Equal(expected, Manager.instance!.score);
            Assert.Contains(s.Piece, TrayIds(host));
            if (step < 3)
            {
                // One placement only: the hint and the pale target both sit on the piece at the step's anchor.
                int[][] at = Manager.instance.blocks.Single().GetMatrixWorld(s.Row, s.Col).Select(p => new[] { p.x, p.y }).OrderBy(p => p[0]).ThenBy(p => p[1]).ToArray();
                Assert.Equal(at, Cells(host.Dump().GetProperty("hint")));
                Assert.Equal(at, Cells(t.GetProperty("target")));

                // One row lower is free on every guided board, yet the step takes only its own cell; the hand comes back.
                host.Run($"drag {s.Slot} {s.Row - 1} {s.Col}", "wait 0.3");
                Assert.Equal(step, Data.countHelp);
                Assert.True(Tutorial(host).GetProperty("hand").GetBoolean());
                Assert.Equal("move_bad", host.SoundNames()[^1]);
            }
            else
            {
                // The last step marks no target cells. A drag here also makes the hand go away,
                // where in the guided steps it is back after the same 0.3 seconds.
                Assert.Equal(0, t.GetProperty("target").GetArrayLength());
                host.Run("drag 0 0 0", "wait 0.3");
                Assert.False(Tutorial(host).GetProperty("hand").GetBoolean());
            }
            // Taken after the trial drag and before the real one, so the checks below show when
            // the tray changes: not yet 0.9 seconds after the drop, but by the end of the
            // background step.
            int[] trayBefore = TrayIds(host);

            // Without an empty log, the erase sound of an earlier step would satisfy the check
            // below.
            SoundManager.ClearLog();
            host.Run($"drag {s.Slot} {s.Row} {s.Col}", "wait 0.9");
            Assert.Contains("erase", host.SoundNames());
            // Still the total from before the drop: clearing lines in the tutorial gives no
            // points.
            Assert.Equal(expected, Manager.instance.score);
            Assert.Equal(step + 1, Data.countHelp);
            if (step < 3) Assert.Equal(afterGuidedClear, host.BoardRows());
            Assert.Equal(trayBefore, TrayIds(host));

            // Going to the background mid-way keeps no tutorial board as the classic game; after the last drop it is play.
            host.Run("background 1", "wait 0.2");
            Assert.Equal(step < 3, !host.PrefsText.Contains("MapData0808", StringComparison.Ordinal));
            Assert.NotEqual(trayBefore, TrayIds(host));
        }

        // The last drop adds nothing either, so this is 74 + 219 + 436.
        Assert.Equal(729, Manager.instance!.score);
        Assert.Equal(new[] { "........", "........", "........", "...##...", "#..##..#", "##.###.#", "........", "##.#.###" }, host.BoardRows());
        Assert.Equal(new[] { 2, 1 }, TrayIds(host));
        // The stored 4 is what lets the second host below, on the same data directory, open with
        // the tutorial done.
        Assert.Contains("Tavroskblock_pelmor_help : 4 : System.Int32", host.PrefsText, StringComparison.Ordinal);
        JsonElement done = Tutorial(host);
        Assert.False(done.GetProperty("hand").GetBoolean());
        Assert.Equal("", done.GetProperty("caption").GetString());

        // Play goes on with the normal rules: a move scores, and the game is kept.
        host.Run("drag 1 4 0", "wait 0.3");
        Assert.Equal(729 + 3, Manager.instance.score);
        host.Run("background 1");
        Assert.Equal(732, host.StoredRecord("MapData0808")!.score);

        // Shares the first host's data directory, so what it knows about the tutorial has to come
        // from the saved preferences.
        using var again = new TestHost(dataDir: host.DataDir, firstRun: true);
        again.Run("wait 2");
        Assert.Equal(4, Data.countHelp);
        Assert.Equal(new[] { true, true, true, true }, ModeButtons());
    }

    [Fact]
    public void A_mouse_that_follows_the_hand_from_where_it_starts_to_where_it_rests_plays_every_step()
    {
        using var host = new TestHost(firstRun: true);
        // The wait is shorter than in the other tests so that the first reading catches the hand
        // near the start of its loop. Two seconds later it falls in the resting period.
        host.Run("wait 2", "mode 8", "wait 4.3");
        for (int step = 0; step < 4; step++)
        {
            // Early in its loop the hand waits at its start; from 1.8 s to 3.3 s it rests at its end.
            Manager m = Manager.instance!;
            (int x, int y) Pixel()
            {
                // World-to-screen gives y growing upwards while the mouse commands count it
                // downwards, hence the subtraction from the height: on a screen 1000 high, y 200
                // becomes 800.
                System.Numerics.Vector2 p = m.cameraMain.WorldToScreen(m.guid_hand.Position);
                return ((int)MathF.Round(p.X), host.Engine.Screen.Height - (int)MathF.Round(p.Y));
            }
            (int sx, int sy) = Pixel();
            host.Run("wait 2");
            (int ex, int ey) = Pixel();

            // The button goes down at the start point, moves by way of the midpoint and is
            // released at the end point. The final 1.2 seconds let the step finish and the next
            // board come in before the hand is read again.
            host.Run($"mouse down {sx} {sy}", "wait 0.2", $"mouse move {(sx + ex) / 2} {(sy + ey) / 2}", "wait 0.1", $"mouse move {ex} {ey}", "wait 0.1", "mouse up", "wait 1.2");
            Assert.Equal(step + 1, Data.countHelp);
        }
    }

    [Fact]
    public void Leaving_the_tutorial_by_home_keeps_nothing_and_the_next_start_begins_it_again()
    {
        using var host = new TestHost(firstRun: true);
        host.Run("wait 2", "mode 8", "wait 5", "drag 1 5 3", "wait 1.5");
        Assert.Equal(1, Data.countHelp);

        host.GoHome();
        Assert.Equal("Menu", host.Dump().GetProperty("scene").GetString());
        // Going home drops the count from 1 back to 0, so a half-done tutorial is never resumed.
        Assert.Equal(0, Data.countHelp);
        Assert.DoesNotContain("MapData0808", host.PrefsText, StringComparison.Ordinal);
        host.Run("wait 2");
        Assert.Equal(new[] { true, false, false, false }, ModeButtons());

        using var again = new TestHost(dataDir: host.DataDir, firstRun: true);
        again.Run("wait 2", "mode 8", "wait 5");
        Assert.Equal(0, Tutorial(again).GetProperty("step").GetInt32());
        Assert.Equal(0, Manager.instance!.score);
    }

    [Fact]
    public void A_restart_in_the_tutorial_lays_its_first_board_again()
    {
        using var host = new TestHost(firstRun: true);
        host.Run("wait 2", "mode 8", "wait 5");
        // The position before any move is the reference that the restarted board must equal.
        string first = host.Position();
        host.Run("drag 1 5 3", "wait 1.5");
        Assert.Equal(1, Data.countHelp);

        host.Run("key back", "wait 0.5", "click restart", "wait 3");
        JsonElement t = Tutorial(host);
        Assert.Equal(0, t.GetProperty("step").GetInt32());
        Assert.True(t.GetProperty("hand").GetBoolean());
        // The two cells belong to the first step's piece, so the target has gone back along with
        // the step number.
        Assert.Equal(2, t.GetProperty("target").GetArrayLength());
        Assert.Equal(first, host.Position());
        host.Run("drag 1 5 3", "wait 1.5");
        Assert.Equal(1, Data.countHelp);
    }

    /// <summary>
    /// Each row is a preferences text and whether the tutorial should appear. A best of 0 does not
    /// count as having played, while a best of 12 under another mode's key, or a kept game, does.
    /// </summary>
    public static TheoryData<string, bool> Stores => new()
    {
        { "", true },
        { Entry("BEST0808", "0", "System.Int32"), true },
        { Entry(PrefKeys.Help, "4", "System.Int32"), false },
        { Entry("BEST0808B", "12", "System.Int32"), false },
        { Entry("MapData0808R", PersistenceKit.ItemRecord().ToJson(), "System.String"), false },
        { Entry("MapData", "", "System.String"), true },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Only_a_player_with_no_finished_tutorial_no_best_and_no_kept_game_meets_it(string prefs, bool meetsIt)
    {
        using var dir = new PreparedDataDir(Encoding.UTF8.GetBytes(prefs));
        using var host = new TestHost(dataDir: dir.Path, firstRun: true);
        host.Run("wait 2");
        // Two of the rows that skip the tutorial store no help count, so the 4 expected there has
        // to be worked out from the best or the kept game.
        Assert.Equal(meetsIt ? 0 : 4, Data.countHelp);
        Assert.Equal(meetsIt ? new[] { true, false, false, false } : new[] { true, true, true, true }, ModeButtons());
    }

    private static string Entry(string key, string value, string type) => $"{Escape(key)} : {Escape(value)} : {type}";

    /// <summary>
    /// The backslash goes first; otherwise the ones added before ; and : would be doubled in turn.
    /// So a:b becomes a\:b. The JSON record in the table needs this because it is full of colons.
    /// </summary>
    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace(";", "\\;").Replace(":", "\\:");
}
