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
        var strict = new JsonDocumentOptions { AllowDuplicateProperties = false };
        using JsonDocument doc = JsonDocument.Parse(Snapshot.Build(host.App, false), strict);
        JsonElement s = doc.RootElement;
        Assert.Equal(JsonValueKind.Number, s.GetProperty("time").ValueKind);
        Assert.Equal(120, s.GetProperty("clock").GetProperty("left").GetDouble());
    }
}
