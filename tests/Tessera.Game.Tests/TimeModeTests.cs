/*
 * Plays the timed mode in a headless host and checks its clock, the time bonuses lying on cells,
 * and how both end or survive a save. Clock and Bonuses read static instances, so they are valid
 * once a host has started a game and follow the game started last. Tests either let script time
 * pass, or pause the clock and call StepTime or CheckAddTime by hand so that the number of ticks
 * is exact. Boards are given as eight strings with row 0 last.
 */
using Tessera.Engine.Scene;
using Tessera.Game.Core;
using Tessera.Game.Core.Items;
using Tessera.Game.Persistence;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Tests;

public class TimeModeTests
{
    private const string empty8 = "........";

    /// <summary>
    /// StartMode waits several seconds after choosing the mode, so the clock may already have
    /// ticked on return. Tests that need a known time set it themselves. The caller disposes the
    /// host.
    /// </summary>
    private static TestHost TimeGame()
    {
        var host = new TestHost();
        host.StartMode(9);
        return host;
    }

    private static TimeCount Clock => TimeCount.instance!;

    private static List<TimeAdd> Bonuses => PoolAddTime.instance!.listAddTime;

    [Fact]
    public void TheBarDrainsFromTheRightAndKeepsItsLeftEdge()
    {
        using TestHost host = TimeGame();
        Clock.SetActive(true, 120);
        Node back = Clock.frame.Children.Single(c => c.Name == "BarBack");
        float left = back.Position.X - (TimeCount.BarSize.X / 2);
        // The waits add up to 2.5, 32.5 and 92.5 s of 120, so the bar is neither full nor empty at
        // any check.
        foreach (float wait in new[] { 2.5f, 30f, 60f })
        {
            host.Run($"wait {wait.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            float width = Clock.sprRender.SliceSize.X;
            Assert.InRange(width, 0.01f, TimeCount.BarSize.X - 0.01f);
            // The sprite is placed by its centre, so shrinking it alone would pull in both ends.
            // The centre has to move left by half the lost width for this edge to stay put.
            Assert.Equal(left, Clock.sprRender.Node.Position.X - (width / 2), 3);
        }
    }

    [Fact]
    public void FirstTickComesTwoSecondsAfterTheStartThenOnePerSecond()
    {
        using TestHost host = TimeGame();
        Assert.True(Clock.frame.ActiveSelf);
        Clock.SetActive(true, 120);
        Assert.Equal("120", Clock.txtTime.Text);
        SoundManager.ClearLog();
        // Total time is 1.95 s here, just short of the first tick; the next waits bring it to 2.05
        // s and 3.05 s, just past the first and second.
        host.Run("wait 1.95");
        Assert.Equal(120, Clock.countTimeLeft);
        host.Run("wait 0.1");
        Assert.Equal("119", Clock.txtTime.Text);
        Assert.Equal(new[] { "ReliveCountdown 0.3" }, host.Sounds());
        // Width follows the share of time left: 119 of 120 seconds gives 119/120 of the full bar.
        Assert.Equal(119f / 120 * TimeCount.BarSize.X, Clock.sprRender.SliceSize.X, 4);
        host.Run("wait 1");
        Assert.Equal(118, Clock.countTimeLeft);
    }

    [Fact]
    public void WarningSoundsAtTenSixAndTwoThenTheGameEndsATickAfterZero()
    {
        using TestHost host = TimeGame();
        Clock.SetActive(true, 11);
        // Paused so that frames add no ticks of their own; the eleven StepTime calls below take
        // the clock from 11 to 0.
        Clock.PauseTime(true);
        var loud = new List<float>();
        for (int k = 0; k < 11; k++)
        {
            SoundManager.ClearLog();
            Clock.StepTime();
            // Records the time after the step, so the list holds the seconds left when the warning
            // is heard.
            if (host.SoundNames().Contains("Countdown")) loud.Add(Clock.countTimeLeft);
        }
        Assert.Equal(new[] { 10f, 6f, 2f }, loud);
        Assert.Equal("0", Clock.txtTime.Text);
        // Reaching zero does not yet stop the game; that takes one more tick.
        Assert.False(Data.isPauseGame);

        Clock.PauseTime(false);
        // The first tick after resuming comes two seconds later. It finds no time left and pauses
        // the game, and the game over follows about a second after that.
        host.Run("wait 2.05");
        Assert.True(Data.isPauseGame);
        Assert.False(Data.isGameOver);
        Assert.False(Clock.IsRunning);
        host.Run("wait 1");
        Assert.True(Data.isGameOver);
        Assert.Contains("over", host.SoundNames());
    }

    [Theory]
    [InlineData(118, 120)]
    [InlineData(100, 104)]
    public void ALineCollectsWhatIsLeftOfTheBonusCappedAtTheMaximum(float left, float expected)
    {
        using TestHost host = TimeGame();
        // Row 0 lacks only column 3, which the drag below fills, so the bonus at column 6 goes
        // with the row.
        host.SetBoard(empty8, empty8, empty8, empty8, empty8, empty8, empty8, "###.####");
        host.SetTray(28, 28, 28);
        Clock.PauseTime(true);
        Cells.instance!.CreateAddTime(0, 6, 7);
        // Three counts bring the bonus from 7 down to 4. So 100 becomes 104, while 118 would
        // become 122 and is held at 120.
        for (int k = 0; k < 3; k++) Cells.instance.CheckAddTime();
        Clock.countTimeLeft = left;

        host.Run("drag 0 0 3", "wait 0.05");
        Assert.True(Bonuses.Single().IsEat);
        // A count after the line was made must not lower the bonus, as it is already collected and
        // still on its way to the clock.
        Cells.instance.CheckAddTime();
        Assert.Equal(4, Bonuses.Single().Count);
        host.Run("wait 4");
        Assert.Empty(Bonuses);
        Assert.Equal(expected, Clock.countTimeLeft);
        Assert.Equal(((int)expected).ToString(System.Globalization.CultureInfo.InvariantCulture), Clock.txtTime.Text);
        Assert.Contains("appear", host.SoundNames());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HoveringANewLineOverACollectedBonusDoesNotStopItsCollection(bool aNewBonusOnTheSameCell)
    {
        using TestHost host = TimeGame();
        const string first = "#.......";
        // Clearing row 0 leaves column 0 filled in rows 1 to 7, so a single held over the bonus
        // cell would complete that column.
        host.SetBoard(first, first, first, first, first, first, first, "#######.");
        host.SetTray(28, 28, 28);
        Clock.PauseTime(true);
        Cells board = Cells.instance!;
        board.CreateAddTime(0, 0, 7);
        Clock.countTimeLeft = 50;

        // The row clears and its wave reaches the bonus 0.7 s later; before that the next single is held over the
        // emptied bonus cell, where it would complete column 0, and then taken away again.
        host.Run("drag 0 0 7", "wait 0.05");
        Assert.True(Bonuses.Single().IsEat);
        // Or the cell is filled again at once and a new bonus is laid on it while the old one is still on its way.
        if (aNewBonusOnTheSameCell)
        {
            board.SetActiveCell(true, 1, 1, 0, 0);
            board.CreateAddTime(0, 0, 5);
        }
        var over = new List<BPoint> { new(0, 0, 1) };
        // These two calls do what hovering a piece and taking it away do to the highlighted cells,
        // without a drag.
        board.CheckAbilitySpriteCells(over, 1);
        board.ResetAbilitySpriteCells(over);

        host.Run("wait 4");
        // With the clock paused, 50 + 7 shows that the old bonus arrived whole and once.
        Assert.Equal(57, Clock.countTimeLeft);
        // The new bonus must outlive the old one on the same cell and keep its 5, as no tick has
        // passed.
        Assert.Equal(aNewBonusOnTheSameCell ? [5] : Array.Empty<int>(), Bonuses.Select(b => b.Count));
    }

    [Fact]
    public void AnExpiredBonusLeavesAnOrdinaryCellAndTheOthersStillCountOnce()
    {
        using TestHost host = TimeGame();
        host.SetBoard(empty8, empty8, empty8, empty8, empty8, empty8, empty8, "####....");
        Clock.PauseTime(true);
        Cells board = Cells.instance!;
        // One bonus is on its last count and its neighbour is not, so the first leaves the list
        // while that list is being counted down.
        board.CreateAddTime(0, 0, 1);
        board.CreateAddTime(0, 1, 5);
        // Status 5 marks a cell carrying a bonus, drawn slightly see-through; after expiry it is
        // back to status 1 and full opacity.
        Assert.Equal(5, board.cells[0, 0].status);
        Assert.Equal(200f / 255, board.cells[0, 0].sprFront.Tint.A, 3);
        SoundManager.ClearLog();

        board.CheckAddTime();
        Assert.Equal(1, board.cells[0, 0].status);
        Assert.Equal(1f, board.cells[0, 0].sprFront.Tint.A);
        // Exactly one less than 5: removing the first bonus neither skips the second nor counts it
        // twice.
        Assert.Equal(4, Bonuses.Single().Count);
        Assert.Equal(new[] { "appear 1" }, host.Sounds());
    }

    [Fact]
    public void AClearingWithoutALineRemovesTheBonusWithoutTime()
    {
        using TestHost host = TimeGame();
        host.SetBoard(empty8, empty8, empty8, empty8, empty8, empty8, empty8, "####....");
        Clock.PauseTime(true);
        Clock.countTimeLeft = 50;
        Cells.instance!.CreateAddTime(0, 2, 9);
        // Clears the cell directly, without a completed line. The clock is paused at 50, so a
        // change in time could come only from the bonus.
        Cells.instance.EatCells(0, 2);
        Assert.Empty(Bonuses);
        host.Run("wait 3");
        Assert.Equal(50, Clock.countTimeLeft);
    }

    [Fact]
    public void TheSettingsPopupStopsTheClockAndClosingWaitsTwoSeconds()
    {
        using TestHost host = TimeGame();
        host.Run("key back", "wait 0.5");
        Assert.False(Clock.IsRunning);
        // Read after the popup has opened, because the clock has already run for a while by then.
        float left = Clock.countTimeLeft;
        host.Run("wait 3");
        Assert.Equal(left, Clock.countTimeLeft);
        host.Run("click resume", "wait 1.9");
        // Running again does not mean ticking at once: at 1.9 s nothing has changed, at 2.1 s one
        // second is gone.
        Assert.True(Clock.IsRunning);
        Assert.Equal(left, Clock.countTimeLeft);
        host.Run("wait 0.2");
        Assert.Equal(left - 1, Clock.countTimeLeft);
    }

    [Fact]
    public void ChanceStepLaysBonusesOnlyInTheTimeModeAndOnlyOnPlainCells()
    {
        string full = "########";
        using (TestHost host = TimeGame())
        {
            host.SetBoard(full, full, full, full, full, full, full, full);
            Cells.instance!.CreateAddTime(3, 3, 5);
            // A bonus is laid by chance, so many calls are made and the count below is checked
            // loosely.
            for (int k = 0; k < 60; k++) Manager.instance!.CreateAddTime();
            Assert.True(Bonuses.Count > 5);
            Assert.All(Bonuses, b => Assert.InRange(b.Count, 5, 10));
            // No cell may hold two bonuses, including the one at 3, 3 that was laid by hand
            // beforehand.
            Assert.Equal(Bonuses.Count, Bonuses.Select(b => (b.IAddTime, b.JAddTime)).Distinct().Count());
        }
        // The first host is disposed before this one starts. The same calls on the same full board
        // must lay nothing in mode 8.
        using (var host = new TestHost())
        {
            host.StartMode(8);
            host.SetBoard(full, full, full, full, full, full, full, full);
            for (int k = 0; k < 60; k++) Manager.instance!.CreateAddTime();
            Assert.Empty(Bonuses);
            Assert.False(Clock.frame.ActiveSelf);
            Assert.False(Clock.IsRunning);
        }
    }

    [Fact]
    public void ASavedGameKeepsItsSecondsAndBonuses()
    {
        using TestHost first = TimeGame();
        first.SetBoard(empty8, empty8, empty8, empty8, empty8, empty8, empty8, "####....");
        Clock.PauseTime(true);
        Clock.countTimeLeft = 80;
        Cells.instance!.CreateAddTime(0, 1, 6);
        Manager.instance!.SaveGameData();
        GameData saved = GameData.Parse(first.Engine.Prefs.GetString(Data.KEY_GAME_DATA, ""), out _)!;
        Assert.Equal(80, saved.countTimeLeft);
        Assert.Equal(6, saved.cells.Single(c => c.status == 5).addTime);

        // Opens the first host's folder, which that host deletes when disposed. The using order
        // disposes this one first.
        using var again = new TestHost(dataDir: first.DataDir);
        again.StartMode(9);
        TimeAdd bonus = Bonuses.Single();
        Assert.Equal((0, 1), (bonus.IAddTime, bonus.JAddTime));
        Assert.Equal(5, Cells.instance!.cells[0, 1].status);
        // Both count down on the same ticks since the load.
        Assert.Equal(74, Clock.countTimeLeft - bonus.Count);
        Assert.True(Clock.IsRunning, $"left {Clock.countTimeLeft}");
        again.Run("wait 2");
        Assert.True(Clock.countTimeLeft < 80, $"left {Clock.countTimeLeft}");
    }

    [Fact]
    public void AMoveCheckAfterTimesUpOffersNoSecondChance()
    {
        using TestHost host = TimeGame();
        // The board leaves no room for the square, so the move check below has a reason to end the
        // game.
        host.SetBoard(GameOverFixture.Crossed(8));
        host.SetTray(GameOverFixture.Square3);
        Manager m = Manager.instance!;
        m.score = 50;
        Clock.SetActive(true, 1);
        // From 1 second, the tick at 2 s reaches zero and the one at 3 s declares time up. The
        // game over comes a second later, so 3.05 s falls between them.
        host.Run("wait 3.05");
        Assert.True(Data.isPauseGame && !Data.isGameOver, "not between time's up and the game over");

        // What the last flying rocket does when it lands: the end-of-move check, and nothing fits.
        m.CheckAbilitiContinue();
        host.Run("wait 1.5");
        Assert.True(Data.isGameOver);
        Assert.DoesNotContain("secondChance", host.OpenScreens());
        Assert.False(host.Dump().GetProperty("music").GetProperty("secondChance").GetBoolean());
        // Exactly one "over" shows that the move check did not start a second ending beside the
        // one already under way.
        Assert.Single(SoundManager.Played, s => s.Name == "over");
    }

    [Fact]
    public void GameOverStopsTheClockAndClearsTheBonuses()
    {
        using TestHost host = TimeGame();
        host.SetBoard(empty8, empty8, empty8, empty8, empty8, empty8, empty8, "####....");
        Cells.instance!.CreateAddTime(0, 1, 6);
        // Ends the game directly with time still left, so stopping the clock cannot be the result
        // of it running out.
        Manager.instance!.GameOverFunction();
        host.Run("wait 0.1");
        Assert.False(Clock.IsRunning);
        Assert.Empty(Bonuses);
    }
}
