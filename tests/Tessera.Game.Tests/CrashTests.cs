/*
 * Plays scripted input into a whole game through TestHost, with waits in seconds between keys,
 * touches and clicks. The restart, developer-key and replay tests check that the tray ends with
 * one deal of three pieces; the restart and replay tests also send the game to the background and
 * check the record it stored. The share test instead blocks the cache folder and counts log lines.
 * Manager.instance is static, so it is read only after the script has started a game.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Game.Core;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests;

/// <summary>Input at awkward moments of a game's opening: nothing throws, and what is saved loads again.</summary>
public class CrashTests
{
    // Seconds after the mode button: the scene opens at 1.9, the board is built at 2.6, the first load runs at 4.1.
    [Theory]
    [InlineData("2.0")]
    [InlineData("2.5")]
    [InlineData("3.0")]
    [InlineData("3.8")]
    [InlineData("4.3")]
    [InlineData("6.0")]
    public void ARestartAtAnyMomentOfTheOpeningGivesOneDealAndALoadableSave(string after)
    {
        using var host = new TestHost();
        host.Run("wait 2", "mode 8", "wait " + after, "key back", "wait 0.3", "click restart", "wait 5");
        // Slots 0, 1 and 2 must each turn up once among the live blocks; a second deal would
        // repeat them, as in 0, 0, 1, 1, 2, 2.
        Assert.Equal(new[] { 0, 1, 2 }, Manager.instance!.blocks.Where(b => !b.Node.IsDestroyed).Select(b => b.idPosInBot).Order());

        host.Run("background 1");
        GameData? saved = host.StoredRecord("MapData0808");
        Assert.NotNull(saved);
        Assert.Null(saved.Check(8, Manager.instance.blockTemplates.Length));
        Assert.Equal(3, saved.blocks.Count);
    }

    [Theory]
    [InlineData("0.1")]
    [InlineData("0.7")]
    [InlineData("1.3")]
    [InlineData("2.2")]
    public void TheDeveloperKeysAreSafeWhileTheBoardComesIn(string afterSceneOpens)
    {
        using var host = new TestHost(dev: true);
        // The fixed 1.9 s reaches the scene's opening, so 0.7 presses the keys at 2.6 s, as the
        // board is built, and 2.2 at 4.1 s, as the first load runs.
        host.Run("wait 2", "mode 8", "wait 1.9", "wait " + afterSceneOpens, "touch down 270 480", "key T", "key X", "touch up", "wait 4");
        Assert.Equal(3, Manager.instance!.blocks.Count);
    }

    [Fact]
    public void AReplayFromThePanelTheDeveloperKeyOpensDealsOnce()
    {
        // The key opens the panel over a running game, its tray still full.
        using var host = new TestHost(dev: true);
        host.StartMode(8);
        host.Run("touch down 100 100", "key X", "touch up", "wait 1", "click replay", "wait 5", "background 1");
        Assert.Equal(3, Manager.instance!.blocks.Count);
        Assert.Null(host.StoredRecord("MapData0808")!.Check(8, PieceCatalogue.Count));

        // Again while that replay's deal is still on its way.
        host.Run("touch down 100 100", "key X", "touch up", "wait 1", "click replay", "wait 0.5", "touch down 100 100", "key X", "touch up", "wait 0.3", "click replay", "wait 5", "background 1");
        Assert.Equal(3, Manager.instance!.blocks.Count);
        Assert.Null(host.StoredRecord("MapData0808")!.Check(8, PieceCatalogue.Count));
    }

    [Fact]
    public void ShareWithoutACacheFolderSaysSoOnceAndThePanelStaysUsable()
    {
        using var dir = new PreparedDataDir();
        // A plain file under this name keeps a folder from being created there, so the share has
        // nowhere to write.
        File.WriteAllText(Path.Combine(dir.Path, "cache"), "a file where the folder goes");
        using var host = new TestHost(dataDir: dir.Path);
        host.PrepareStuckGame(8, best: 0, score: 120);
        host.PlayLastMove();
        host.DeclineAndReachPanel();
        // Drops what was logged up to here, so the count below covers only the two share clicks
        // and what follows them.
        Log.ClearRecent();

        host.Run("wait 3", "click highscore_share", "wait 0.5", "click highscore_share", "wait 0.5", "click highscore_close", "wait 1");

        Assert.Single(Log.Recent, l => l.Contains("cache folder", StringComparison.Ordinal));
        Assert.Equal(new[] { "gameOver" }, host.OpenScreens());
    }
}
