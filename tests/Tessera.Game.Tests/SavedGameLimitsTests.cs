/*
 * Pushes the score and the clock to the ends of their ranges and checks that the saved record
 * still passes its own rules and loads. The values are set on the live game or written into the
 * stored record, after which the ordinary save and load paths run.
 */
using Tessera.Game.Core;
using Tessera.Game.Persistence;
using Tessera.Game.UI;

namespace Tessera.Game.Tests;

/// <summary>Values at the edge of their range: what the game reaches, it saves, and what it saves, it loads.</summary>
public class SavedGameLimitsTests
{
    [Fact]
    public void AScoreNearTheTopSaturatesAndItsSaveLoads()
    {
        using var host = new TestHost();
        host.StartMode(8);
        // Only 3 points are left below the top, so a larger gain would wrap to a negative score
        // unless the sum stops at int.MaxValue.
        Manager.instance!.score = int.MaxValue - 3;
        Assert.True(AutoPlayer.Move(host) > 3);
        Assert.Equal((int.MaxValue, int.MaxValue), (Manager.instance.score, Manager.instance.bestScore));

        host.Run("background 1");
        Assert.Null(host.StoredRecord("MapData0808")!.Check(8, PieceCatalogue.Count));
        host.GoHome();
        host.StartMode(8);
        Assert.Equal(int.MaxValue, Manager.instance!.score);
    }

    [Fact]
    public void AFractionOfASecondLeftTicksToZeroAndThatClockLoads()
    {
        using var host = new TestHost();
        host.StartMode(9);
        TimeCount.instance!.SetActive(true, 0.5f);
        host.Run("wait 2.1");
        // Half a second minus a whole tick would be -0.5; the clock must stop at exactly 0.
        Assert.Equal(0f, TimeCount.instance.countTimeLeft);
        Manager.instance!.SaveGameData();
        Assert.Null(host.StoredRecord("MapData0808R")!.Check(8, PieceCatalogue.Count));
    }

    [Theory]
    [InlineData(500f, 120f)]
    [InlineData(-3f, 0f)]
    [InlineData(37.5f, 37.5f)]
    public void ALoadedClockIsClampedToTheMode(float saved, float started)
    {
        using var host = new TestHost();
        GameData record = PersistenceKit.ItemRecord();
        record.countTimeLeft = saved;
        host.Engine.Prefs.SetString("MapData0808R", record.ToJson());
        // The record has to be stored before mode 9 starts, because the game reads it on entry.
        host.Engine.Prefs.Flush();

        host.Run("wait 2", "mode 9", "wait 4.2");

        Assert.Equal(started, TimeCount.instance!.countTimeLeft);
    }
}
