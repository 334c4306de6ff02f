using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests;

public class SaveEveryMoveTests
{
    /// <summary>The saved game as the file on disk holds it, read as the next start would.</summary>
    private static string? OnDisk(TestHost host, string dataDir, string key)
    {
        ((FilePreferenceStore)host.Engine.Prefs).WaitForWrites();
        var fresh = new FilePreferenceStore(Path.Combine(dataDir, "prefs.txt"));
        return fresh.HasKey(key) ? fresh.GetString(key, "") : null;
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(11)]
    public void AGameKilledWithoutAPauseComesBackAtItsLastSettledMove(int mode)
    {
        using var dir = new PreparedDataDir();
        string position;
        string key = PersistenceKit.GameKeys[mode];
        using (var first = new TestHost(seed: 11, dataDir: dir.Path))
        {
            first.EnterMode(mode);
            for (int k = 0; k < 4; k++)
            {
                // The last drop is the one whose save the test watches arrive.
                if (k == 3) first.Run("wait " + Manager.SettleSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Assert.True(AutoPlayer.Move(first) > 0);
            }
            first.Run("wait 0.3");
            string? beforeSettling = OnDisk(first, dir.Path, key);
            first.Run("wait " + Manager.SettleSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
            position = first.Position();
            Assert.NotEqual(beforeSettling, OnDisk(first, dir.Path, key));
            // No pause, no Home, no quit: the process is gone.
        }

        using var next = new TestHost(seed: 12, dataDir: dir.Path);
        next.EnterMode(mode);
        Assert.Equal(position, next.Position());
    }

    [Fact]
    public void DropsFasterThanTheySettleAreKeptAsTheyGo()
    {
        using var dir = new PreparedDataDir();
        using (var first = new TestHost(seed: 11, dataDir: dir.Path))
        {
            first.EnterMode(8);
            var scoreBefore = new List<int>();
            // A drop about every second: each lands while the one before is still settling.
            for (int k = 0; k < 5; k++)
            {
                scoreBefore.Add(Manager.instance!.score);
                Assert.True(AutoPlayer.Move(first) > 0);
                first.Run("wait 0.4");
            }
            // Killed now, the drops still settling may be lost, but not the first three and their points.
            GameData? kept = OnDisk(first, dir.Path, "MapData0808") is { } text ? GameData.Parse(text, out _) : null;
            Assert.NotNull(kept);
            Assert.Null(kept.Check(8, PieceCatalogue.Count));
            Assert.InRange(kept.score, scoreBefore[3], int.MaxValue);
        }
    }

    [Fact]
    public void AMoveThatEndsTheGameKeepsNoRecord()
    {
        using var host = new TestHost();
        host.PrepareStuckGame(8, best: 0, score: 120);
        host.PlayLastMove();
        host.DeclineAndReachPanel();
        host.Run("wait 3");
        Assert.Null(OnDisk(host, host.DataDir, "MapData0808"));
        Assert.Null(host.StoredRecord("MapData0808"));
    }
}
