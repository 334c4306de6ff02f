using Tessera.Engine.Diagnostics;

namespace Tessera.Game.Tests;

public sealed class SettingsFileTests : IDisposable
{
    private const string builtIn = "https://tessera-game.example/store";
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsFileTests()
    {
        Directory.CreateDirectory(dir);
        Log.ClearRecent();
    }

    [Theory]
    [InlineData(null, null, builtIn, null)]
    [InlineData("""{"storePage":"https://shop.example/t"}""", null, "https://shop.example/t", null)]
    [InlineData("""{"storePage":"https://shop.example/t"}""", "https://env.example/s", "https://env.example/s", null)]
    [InlineData("""{"storePage":"https://shop.example/t"}""", "not an address", "https://shop.example/t", "TESSERA_STORE_PAGE")]
    [InlineData("""{"storePage":42}""", null, builtIn, "must be a string")]
    [InlineData("""{"storePage":"javascript:alert(1)"}""", null, builtIn, "not a web address")]
    [InlineData("""{"storepage":"https://shop.example/t"}""", null, builtIn, "unknown key \"storepage\"")]
    [InlineData("""{"storePage": "https://shop""", null, builtIn, "unreadable")]
    [InlineData("""["https://shop.example/t"]""", null, builtIn, "JSON object")]
    public void TheEnvironmentWinsOverTheFileAndBadValuesFallBackWithOneLine(string? file, string? env, string expected, string? logged)
    {
        string path = Path.Combine(dir, "tessera.settings.json");
        if (file != null) File.WriteAllText(path, file);
        Environment.SetEnvironmentVariable("TESSERA_STORE_PAGE", env);
        try
        {
            GameSettings s = GameSettings.Load(path);
            Assert.Equal(expected, s.StorePage);
            Assert.Equal("https://tessera-game.example/privacy", s.PrivacyPage);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TESSERA_STORE_PAGE", null);
        }
        if (logged == null) Assert.Empty(Log.Recent);
        else Assert.Contains(logged, Assert.Single(Log.Recent), StringComparison.Ordinal);
    }

    [Fact]
    public void EveryKeyIsRead()
    {
        string path = Path.Combine(dir, "tessera.settings.json");
        File.WriteAllText(path, """{"storePage":"https://a.example/","privacyPage":"https://b.example/","scoreService":"https://c.example:8443/","adsKey":"k-1"}""");
        GameSettings s = GameSettings.Load(path);
        Assert.Equal(("https://a.example/", "https://b.example/", "https://c.example:8443/", "k-1"), (s.StorePage, s.PrivacyPage, s.ScoreService, s.AdsKey));
        Assert.Empty(Log.Recent);
    }

    [Theory]
    [InlineData(null, "embedded", false)]
    [InlineData("off", "off", false)]
    [InlineData("https://scores.example/", "https://scores.example/", false)]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/", false)]
    [InlineData("http://localhost:5080", "http://localhost:5080", false)]
    [InlineData("http://[::1]:5080/", "http://[::1]:5080/", false)]
    [InlineData("http://scores.example/", "embedded", true)]
    [InlineData("https://scores.example/?x=1", "embedded", true)]
    [InlineData("ftp://scores.example/", "embedded", true)]
    [InlineData("Embedded", "embedded", true)]
    public void TheScoreServiceIsEmbeddedOffHttpsOrLoopback(string? value, string expected, bool logged)
    {
        string path = Path.Combine(dir, "tessera.settings.json");
        if (value != null) File.WriteAllText(path, $$"""{"scoreService":"{{value}}"}""");
        GameSettings s = GameSettings.Load(path);
        Assert.Equal(expected, s.ScoreService);
        Assert.Equal(logged, Log.Recent.Any(l => l.Contains("scoreService", StringComparison.Ordinal)));
    }

    public void Dispose() => Directory.Delete(dir, true);
}
