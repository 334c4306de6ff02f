/*
 * Checks how ScoreServerSettings.Load combines a JSON file, environment variables and defaults.
 * The environment is passed in as a function, so the tests do not depend on the variables of the
 * machine. Each test writes its file into a temporary directory that Dispose removes.
 */
namespace Tessera.Scores.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessera-scores-").FullName;

    /// <summary>
    /// A bad value falls back one level, not straight to the default: "lots" in the environment
    /// gives the file's 5000, while -4 or true in the file gives 10,000,000. A number written as a
    /// string is accepted, and a file cut short counts for nothing.
    /// </summary>
    [Theory]
    [InlineData(null, null, 10_000_000, 30)]
    [InlineData("""{"maxScore":5000,"perDevicePerMinute":"12"}""", null, 5000, 12)]
    [InlineData("""{"maxScore":5000}""", "777", 777, 30)]
    [InlineData("""{"maxScore":-4}""", null, 10_000_000, 30)]
    [InlineData("""{"maxScore":5000}""", "lots", 5000, 30)]
    [InlineData("""{"maxScore":true}""", null, 10_000_000, 30)]
    [InlineData("""{"maxScore": 5""", null, 10_000_000, 30)]
    public void TheEnvironmentWinsOverTheFileAndBadValuesFallBack(string? file, string? env, int maxScore, int perDevice)
    {
        string path = Path.Combine(dir, ScoreServerSettings.FileName);
        if (file != null) File.WriteAllText(path, file);

        ScoreServerSettings s = ScoreServerSettings.Load(path, v => v == "TESSERA_SCORES_MAX_SCORE" ? env : null);

        Assert.Equal((maxScore, perDevice), (s.MaxScore, s.PerDevicePerMinute));
    }

    [Fact]
    public void EveryKeyIsRead()
    {
        string path = Path.Combine(dir, ScoreServerSettings.FileName);
        File.WriteAllText(path, """
            {"urls":"http://0.0.0.0:80","store":"redis","db":"/var/s.db","redis":"r:1","games":["A1","B2"],
             "maxScore":9,"perDevicePerMinute":0,"perIpPerMinute":5,"trustedProxies":"10.0.0.2, fd00::7"}
            """);

        ScoreServerSettings s = ScoreServerSettings.Load(path, _ => null);

        // The 0 for perDevicePerMinute is kept and not replaced by the default of 30. The proxies
        // come as one comma-separated string, whose spaces are trimmed, while the games are an
        // array.
        Assert.Equal(("http://0.0.0.0:80", "redis", "/var/s.db", "r:1", "A1,B2", 9, 0, 5, "10.0.0.2,fd00::7"),
            (s.Urls, s.Store, s.Db, s.Redis, string.Join(',', s.Games), s.MaxScore, s.PerDevicePerMinute, s.PerIpPerMinute, string.Join(',', s.TrustedProxies)));
    }

    public void Dispose() => Directory.Delete(dir, true);
}
