/*
 * Drives rockets through a hosted game and checks when they are laid, armed, launched, landed and
 * saved. A test creates a TestHost, starts a mode, sets the board and only then adds rockets and a
 * tray, because the boards and pools are reached through static instances. Scripted drags and
 * waits advance the game, after which the tests read the results. Armed rockets sit in
 * pooledObjects, flying ones in rocketFlyObjects, and Data.isHaveRocketFly spans the time from the
 * completing drop to the last landing.
 */
using Tessera.Game.Core;
using Tessera.Game.Core.Items;

namespace Tessera.Game.Tests;

public class RocketsTests
{
    /// <summary>
    /// Piece 28 covers one square, so dropping it adds exactly 1 point before any line score.
    /// </summary>
    private const int single = 28;
    private const int square3 = 29;

    /// <summary>Every cell filled except <paramref name="holes"/>; then rockets laid on <paramref name="rockets"/>.</summary>
    private static void FullBoard(TestHost host, (int I, int J)[] holes, params (int I, int J)[] rockets)
    {
        // The size comes from the started mode, so StartMode must run before this helper.
        int n = Data.MATRIX_N;
        var rows = new string[n];
        for (int r = 0; r < n; r++)
        {
            // The first string is the top of the board: with n = 8, rows[0] describes row 7 and
            // rows[7] describes row 0.
            int i = n - 1 - r;
            rows[r] = new string(Enumerable.Range(0, n).Select(j => holes.Contains((i, j)) ? '.' : '2').ToArray());
        }
        host.SetBoard(rows);
        // Rockets go on after SetBoard, since they sit on cells that the board has just filled.
        foreach ((int i, int j) in rockets) Cells.instance!.CreateRocket(i, j);
    }

    /// <summary>
    /// Read afresh on each use, so it follows the host started last instead of holding on to the
    /// pool of an earlier one.
    /// </summary>
    private static PoolsRocket Pool => PoolsRocket.instance!;

    /// <summary>
    /// Gives the time of the last logged play of the sound, or -1 when it was not played at all.
    /// </summary>
    private static double SoundTime(string name) =>
        UI.Audio.SoundManager.Played.Where(s => s.Name == name).Select(s => s.Time).DefaultIfEmpty(-1).Last();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ADropWithoutALineLaysRocketsOnDistinctPlainCellsAndResetsTheChance(int seed)
    {
        // Three seeds vary the random choice of cells and count; the assertions hold for whichever
        // is drawn.
        using var host = new TestHost(seed);
        host.StartMode(8);
        host.SetBoard("##......", "##......", "#3......", "........", "........", "........", "........", "........");
        Cells.instance!.CreateRocket(7, 0);
        host.SetTray(single);
        Manager m = Manager.instance!;
        // The drop raises the threshold to 100, so the chance always hits.
        m.ratioShowRocket = 97;
        host.Run("drag 0 0 7", "wait 0.6");
        Assert.Equal(5, m.ratioShowRocket);
        // The rocket placed by hand was created first, so skipping one entry leaves those laid by
        // the drop.
        List<(int, int)> laid = Pool.pooledObjects.Skip(1).Select(r => (r.IRocket, r.JRocket)).ToList();
        Assert.InRange(laid.Count, 1, 4);
        Assert.Equal(laid.Count, laid.Distinct().Count());
        Assert.DoesNotContain((7, 0), laid);
        foreach ((int i, int j) in laid) Assert.Equal(4, Cells.instance.cells[i, j].status);
        // k runs over the 64 cells, so k = 13 is row 1, column 5. The total proves that no cell
        // has rocket status 4 without a pooled rocket, and that the hand-placed one is still
        // there.
        int rocketCells = Enumerable.Range(0, 64).Count(k => Cells.instance.cells[k / 8, k % 8].status == 4);
        Assert.Equal(laid.Count + 1, rocketCells);
        Assert.All(Pool.pooledObjects, r => Assert.Equal(Data.scaleBlockTypeGame, r.Node.LocalScale.X, 3));
    }

    [Fact]
    public void TheChanceGrowsByThreeWhileNothingIsLaidAndALineDropLaysNothing()
    {
        using var host = new TestHost();
        host.StartMode(8);
        // Every filled cell already carries a rocket: no round finds a cell, and the threshold keeps growing.
        host.SetBoard("#.......", "........", "........", "........", "........", "........", "........", "........");
        Cells.instance!.CreateRocket(7, 0);
        Manager m = Manager.instance!;
        // 300 is far above the certain-hit value of 100, so only the lack of a free cell can stop
        // a rocket. The call still adds 3, and the reset to 5 happens only when something is laid.
        m.ratioShowRocket = 300;
        m.CreateRocket();
        Assert.Equal(303, m.ratioShowRocket);
        Assert.Single(Pool.pooledObjects);
        // Row 0 now lacks only column 7, so the drop completes it. Such a drop must leave the
        // threshold at 97, neither raising it nor rolling for a rocket.
        host.SetBoard("#.......", "........", "........", "........", "........", "........", "........", "#######.");
        Cells.instance.CreateRocket(7, 0);
        host.SetTray(single, single);
        m.ratioShowRocket = 97;
        host.Run("drag 0 0 7", "wait 0.2");
        Assert.Equal(97, m.ratioShowRocket);
        // A rocket was created on (7, 0) twice in this test, so Distinct compares the cells used
        // and not the number of entries.
        Assert.Equal(new[] { (7, 0) }, Pool.pooledObjects.Select(r => (r.IRocket, r.JRocket)).Distinct());
    }

    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void ARocketOnACompletedRowLaunchesWithTheWaveAndClearsItsColumnForNothing(int mode)
    {
        // Rows such as row 1 are full from the start and still stand at the end: a drop clears the
        // lines through its own square, not every full line.
        using var host = new TestHost();
        host.StartMode(mode);
        int n = Data.MATRIX_N;
        // Row 0 lacks its last cell; column n-1 keeps a hole so only the row completes.
        FullBoard(host, new[] { (0, n - 1), (n / 2, n - 1) }, (0, 3));
        host.SetTray(single);
        int before = Manager.instance!.score;
        host.Run($"drag 0 0 {n - 1}");
        // The flag is already up at the drop, before the wave has reached the rocket, so that the
        // end-of-move check waits for it.
        Assert.True(Data.isHaveRocketFly);
        double drop = SoundTime("move");
        // 0.65 s is past the launch on both boards: 0.4 s for n = 8 and 0.6 s for n = 10.
        host.Run("wait 0.65");
        // The wave reaches column 3 from column n-1 after (n-4) x 0.1 s.
        Assert.Equal((n - 4) * 0.1, SoundTime("RocketsFlight") - drop, 1);
        Assert.Empty(Pool.pooledObjects);
        host.Run("wait 1.2");
        Assert.Empty(Pool.rocketFlyObjects);
        Assert.False(Data.isHaveRocketFly);
        Cells board = Cells.instance!;
        for (int i = 0; i < n; i++) Assert.Equal(0, board.cells[i, 3].status);
        // The neighbouring columns keep their cells, so the flight emptied column 3 and nothing
        // beside it.
        Assert.NotEqual(0, board.cells[1, 2].status);
        Assert.NotEqual(0, board.cells[n - 1, 4].status);
        // 1 point for the square and 72 for the row. The cells the rocket clears in column 3 add
        // nothing.
        Assert.Equal(before + 1 + 72, Manager.instance.score);
    }

    [Fact]
    public void ChainedRocketsHoldTheNoMoveCheckUntilTheLastOneLands()
    {
        // The 3 x 3 piece stays in the tray and has no room at the end, so a no-move check that
        // ran too early would show as a pause at 1.5 s.
        using var host = new TestHost();
        host.StartMode(8);
        // Rocket A on row 0 goes off with the row; its upward flight sets off B on (5, 3), which clears row 5.
        FullBoard(host, new[] { (0, 7), (3, 7) }, (0, 3), (5, 3));
        host.SetTray(single, square3);
        host.Run("drag 0 0 7", "wait 0.7");
        Assert.Equal(2, host.SoundNames().Count(s => s == "RocketsFlight"));
        Assert.Empty(Pool.pooledObjects);
        // A's flights land 1.4 s after the drop; B's, launched later, are still in the air.
        host.Run("wait 0.8");
        // One rocket sends out four flights, so four left means that only B is still in the air.
        Assert.Equal(4, Pool.rocketFlyObjects.Count);
        Assert.True(Data.isHaveRocketFly);
        Assert.False(Data.isPauseGame);
        host.Run("wait 1.0");
        Assert.Empty(Pool.rocketFlyObjects);
        Assert.False(Data.isHaveRocketFly);
        // BoardRows lists the top row first, so row 5 is at index 2.
        Assert.Equal("........", host.BoardRows()[7 - 5]);
        // The 3 x 3 square fits nowhere: the landing of the last rocket ran the no-move check.
        Assert.True(Data.isPauseGame || Data.isGameOver);
    }

    [Fact]
    public void GameOverRemovesArmedRocketsWithoutLaunchingEvenOneWaitingForTheWave()
    {
        using var host = new TestHost();
        host.StartMode(8);
        // The wave would need 0.6 s to get from column 7 to the rocket in column 1. The game ends
        // before that, while the other rocket on (6, 6) is not on the completed row at all.
        FullBoard(host, new[] { (0, 7), (3, 7) }, (0, 1), (6, 6));
        host.SetTray(single);
        host.Run("drag 0 0 7");
        Assert.True(Data.isHaveRocketFly);
        Manager.instance!.GameOverFunction();
        host.Run("wait 2");
        Assert.DoesNotContain("RocketsFlight", host.SoundNames());
        Assert.Empty(Pool.pooledObjects);
        Assert.Empty(Pool.rocketFlyObjects);
        // Nothing is left in the air, so the next game's end-of-move check is not held back.
        Assert.False(Data.isHaveRocketFly);
    }

    [Fact]
    public void LandingsAfterTheGameEndedCheckNothing()
    {
        using var host = new TestHost();
        host.StartMode(8);
        // Column 6 is one step from the drop, so this rocket launches after 0.1 s and is flying at
        // 0.3 s.
        FullBoard(host, new[] { (0, 7), (3, 7) }, (0, 6));
        host.SetTray(single, square3);
        host.Run("drag 0 0 7", "wait 0.3");
        Assert.Equal(4, Pool.rocketFlyObjects.Count);
        // A bomb or the clock ends the game while the rockets are in the air.
        Manager.instance!.GameOverFunction();
        host.Run("wait 1.5");
        Assert.Empty(Pool.rocketFlyObjects);
        // The 3 x 3 piece has no room, so a no-move check on landing would have something to
        // report. One "over" sound and a closed SaveMe show that none ran.
        Assert.Single(host.SoundNames(), s => s == "over");
        Assert.False(UI.SaveMe.instance!.IsOpen);
    }

    [Fact]
    public void ARestartSetsEveryArmedRocketOffAtOnce()
    {
        using var host = new TestHost();
        host.StartMode(8);
        FullBoard(host, new[] { (0, 7), (3, 7) }, (0, 1), (5, 5));
        // No line is completed here: the restart itself launches both rockets, giving 2 x 4 = 8
        // flights and one sound each, with no wait for a wave.
        Manager.instance!.ResetButton();
        Assert.Empty(Pool.pooledObjects);
        Assert.Equal(8, Pool.rocketFlyObjects.Count);
        Assert.Equal(2, host.SoundNames().Count(s => s == "RocketsFlight"));
        host.Run("wait 2");
        Assert.Empty(Pool.rocketFlyObjects);
        Assert.False(Data.isHaveRocketFly);
        Assert.Equal(0, Manager.instance.score);
    }

    [Fact]
    public void APreviewThroughTheRocketShakesItAndTheResetStopsIt()
    {
        using var host = new TestHost();
        host.StartMode(8);
        FullBoard(host, new[] { (0, 7), (3, 7) }, (0, 2));
        // Row 0, column 7, filled: the square that would complete row 0, handed to the preview
        // directly without a drag.
        var landing = new List<BPoint> { new(0, 7, 1) };
        Cells board = Cells.instance!;
        board.CheckAbilitySpriteCells(landing, 1);
        Rocket r = Pool.pooledObjects[0];
        Assert.True(r.isShake);
        host.Run("wait 0.5");
        // Half a second of shaking has turned the node, so the zero angle after the reset shows
        // that the pose is restored and not merely that the shaking stopped.
        Assert.NotEqual(0, r.Node.LocalAngle);
        board.ResetAbilitySpriteCells(landing);
        Assert.False(r.isShake);
        Assert.Equal(0, r.Node.LocalAngle);
        Assert.Equal(Data.scaleBlockTypeGame, r.Node.LocalScale.X, 3);
    }

    [Fact]
    public void RocketsComeBackWithTheSavedGame()
    {
        using var first = new TestHost();
        first.StartMode(8);
        first.SetBoard("........", "........", "........", "........", "........", "........", "#.......", "##......");
        Cells.instance!.CreateRocket(0, 1);
        Manager.instance!.SaveGameData();
        // The second host opens the same directory while the first is still undisposed, so the
        // record must not depend on a clean shutdown. From here on the static instances belong to
        // the second host.
        using var second = new TestHost(dataDir: first.DataDir);
        second.StartMode(8);
        Assert.Equal(new[] { (0, 1) }, Pool.pooledObjects.Select(r => (r.IRocket, r.JRocket)));
        Assert.Equal(4, Cells.instance!.cells[0, 1].status);
        var rockets = second.Dump().GetProperty("rockets");
        Assert.Equal(1, rockets.GetArrayLength());
        Assert.Equal(1, rockets[0].GetProperty("j").GetInt32());
    }
}
