/*
 * Quick checks that a game starts, that its snapshot is well formed and that developer keys obey
 * the run's flag.
 */
using System.Text.Json;
using Tessera.Game.Scripting;

namespace Tessera.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void ClassicGameDealsThreePieces()
    {
        using var host = new TestHost();
        host.StartMode(8);
        var s = host.Dump();
        Assert.Equal("GamePlay", s.GetProperty("scene").GetString());
        Assert.Equal(3, s.GetProperty("tray").GetArrayLength());
    }

    [Fact]
    public void TheSnapshotNamesEachKeyOnceTheRealSecondsAndTheClockApart()
    {
        using var host = new TestHost();
        host.StartMode(9);
        // With duplicates disallowed, parsing throws if the snapshot repeats a property name,
        // which a default parse would let through.
        var strict = new JsonDocumentOptions { AllowDuplicateProperties = false };
        using JsonDocument doc = JsonDocument.Parse(Snapshot.Build(host.App, false), strict);
        JsonElement s = doc.RootElement;
        Assert.Equal(JsonValueKind.Number, s.GetProperty("time").ValueKind);
        // The game clock's remaining seconds sit in their own object, apart from the top-level
        // time.
        Assert.Equal(120, s.GetProperty("clock").GetProperty("left").GetDouble());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeveloperKeysWorkOnlyInADeveloperRun(bool dev)
    {
        using var host = new TestHost(dev: dev);
        host.StartMode(8);
        // The keys are pressed while a touch is held. Their two effects, a written file and an
        // open game-over screen, must both appear in a developer run and both be absent otherwise.
        host.Run("touch down 20 500", "key t", "key x", "touch up", "wait 0.5");
        Assert.Equal(dev, File.Exists(Path.Combine(host.DataDir, "help_start_3.json")));
        Assert.Equal(dev, UI.GameOver.instance!.IsOpen);
    }
}
