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
