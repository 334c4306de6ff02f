/*
 * Checks how game settings are loaded from a JSON file and from environment variables, and what is
 * logged when a value is refused. Each case writes its own file into a temporary directory, sets a
 * variable if it needs one, loads, and compares the result with the expected or built-in value.
 * The recent log and the environment are shared by the whole process, so the constructor clears
 * the first and the tests restore the second.
 */
using Tessera.Engine.Diagnostics;

namespace Tessera.Game.Tests;

public sealed class SettingsFileTests : IDisposable
{
    private const string builtIn = "https://tessera-game.example/store";
    /// <summary>
    /// xUnit builds a new instance for each case, so the random name gives each one an empty
    /// directory of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsFileTests()
    {
        Directory.CreateDirectory(dir);
        // Several tests require an empty log or a single entry, so lines left by earlier tests
        // would break them.
        Log.ClearRecent();
    }

    /// <summary>
    /// Columns are the file's text, the variable, the expected page and a piece of the expected log
    /// line; null means absent. A bad variable falls back to the file's value, not straight to the
    /// built-in one, as the "not an address" case shows. Key names are case-sensitive: "storepage"
    /// is reported as unknown.
    /// </summary>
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
        // Passing null removes the variable, so those cases read the file alone.
        Environment.SetEnvironmentVariable("TESSERA_STORE_PAGE", env);
        try
        {
            GameSettings s = GameSettings.Load(path);
            Assert.Equal(expected, s.StorePage);
            Assert.Equal("https://tessera-game.example/privacy", s.PrivacyPage);
        }
        finally
        {
            // Cleared even when an assertion fails, or the value would leak into later tests in
            // the same process.
            Environment.SetEnvironmentVariable("TESSERA_STORE_PAGE", null);
        }
        if (logged == null) Assert.Empty(Log.Recent);
        else Assert.Contains(logged, Assert.Single(Log.Recent), StringComparison.Ordinal);
    }

    [Fact]
    public void EveryKeyIsRead()
    {
        string path = Path.Combine(dir, "tessera.settings.json");
        // 80 + 6 = 86 characters, the length that the refusal message in the next test asks for.
        string key = new string('k', 80) + "-12345";
        // With two dollar signs only {{key}} is filled in; single braces stay as JSON.
        File.WriteAllText(path, $$"""
            {"storePage":"https://a.example/","privacyPage":"https://b.example/","scoreService":"https://c.example:8443/","adsKey":"{{key}}",
             "ads.provider":"off","ads.fill":0.25,"ads.loadSeconds":2,"ads.displayFailure":0.1,"ads.interstitialSeconds":4,"ads.rewardedSeconds":9,
             "ads.bannerUnit":"00000000000000aa","ads.interstitialUnit":"00000000000000bb","ads.rewardedUnit":"00000000000000cc"}
            """);
        GameSettings s = GameSettings.Load(path);
        Assert.Equal(("https://a.example/", "https://b.example/", "https://c.example:8443/", key), (s.StorePage, s.PrivacyPage, s.ScoreService, s.AdsKey));
        // The whole numbers 2, 4 and 9 in the file must also be accepted for settings held as
        // doubles.
        Assert.Equal(("off", 0.25, 2.0, 0.1, 4.0, 9.0), (s.AdsProvider, s.AdsFill, s.AdsLoadSeconds, s.AdsDisplayFailure, s.AdsInterstitialSeconds, s.AdsRewardedSeconds));
        Assert.Equal(("00000000000000aa", "00000000000000bb", "00000000000000cc"), (s.AdsBannerUnit, s.AdsInterstitialUnit, s.AdsRewardedUnit));
        Assert.Empty(Log.Recent);
    }

    /// <summary>
    /// A value may be refused for its type, range, spelling or length: "0.5" in quotes is not a
    /// number in the file, while the variable's text 0.3 is parsed. The message names the key or
    /// the variable it came from.
    /// </summary>
    [Theory]
    [InlineData("""{"ads.fill":1.5}""", null, null, "\"ads.fill\" must be a number from 0 to 1")]
    [InlineData("""{"ads.fill":"0.5"}""", null, null, "\"ads.fill\" must be a number")]
    [InlineData(null, "TESSERA_ADS_FILL", "0.3", null)]
    [InlineData(null, "TESSERA_ADS_FILL", "lots", "TESSERA_ADS_FILL must be a number")]
    [InlineData("""{"ads.provider":"network"}""", null, null, "\"ads.provider\" must be house or off")]
    [InlineData("""{"ads.rewardedUnit":"00000000000000CC"}""", null, null, "16 lower-case hexadecimal digits")]
    [InlineData("""{"adsKey":"short-secret"}""", null, null, "\"adsKey\" must be 86 letters")]
    [InlineData(null, "TESSERA_ADS_KEY", "short-secret", "TESSERA_ADS_KEY must be 86 letters")]
    public void AdvertisingSettingsWithoutTheirFormKeepTheBuiltInValueAndNeverLogTheKey(string? file, string? variable, string? env, string? logged)
    {
        string path = Path.Combine(dir, "tessera.settings.json");
        if (file != null) File.WriteAllText(path, file);
        if (variable != null) Environment.SetEnvironmentVariable(variable, env);
        GameSettings s;
        try
        {
            s = GameSettings.Load(path);
        }
        finally
        {
            if (variable != null) Environment.SetEnvironmentVariable(variable, null);
        }
        // This local hides the constant of the same name and supplies the defaults that refused
        // values must fall back to.
        var builtIn = new GameSettings();
        // Only the 0.3 case changes the fill; in the others it must equal the default.
        Assert.Equal(env == "0.3" ? 0.3 : builtIn.AdsFill, s.AdsFill);
        Assert.Equal((builtIn.AdsProvider, builtIn.AdsRewardedUnit, builtIn.AdsKey), (s.AdsProvider, s.AdsRewardedUnit, s.AdsKey));
        if (logged == null)
        {
            Assert.Empty(Log.Recent);
            return;
        }
        string line = Assert.Single(Log.Recent);
        Assert.Contains(logged, line, StringComparison.Ordinal);
        // The message must say what is wrong with the key without repeating its text.
        Assert.DoesNotContain("short-secret", line, StringComparison.Ordinal);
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

    /// <summary>
    /// Runs after each case and removes the directory with the settings file in it.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);
}
