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
}

public class PlayThroughProbe
{
    [Fact]
    public void PlaysToTheEnd()
    {
        using var host = new TestHost(seed: 3);
        host.StartMode(8);
        int moves = 0;
        while (moves < 300 && !Tessera.Game.Core.Data.isGameOver && AutoPlayer.Move(host)) moves++;
        host.Run("wait 4");
        var s = host.Dump();
        File.WriteAllText("/tmp/probe.json", s.ToString());
        Assert.True(moves > 5, $"moves {moves}");
    }
}
