/*
 * Checks the score server's command line and what happens when it cannot listen. Command.Parse
 * gives either a command, with its options laid over the settings passed in, or null with an error
 * text. ServeTests calls Program.Serve directly with a real SQLite store and reads the exit code
 * and the error writer.
 */
using Tessera.Scores.Server;

namespace Tessera.Scores.Tests;

public class CommandTests
{
    [Fact]
    public void OptionsWinOverTheSettings()
    {
        // Starts from default settings, so each value compared below must have come from the
        // options.
        Command c = Command.Parse(["serve", "--urls", "http://0.0.0.0:8080", "--store", "redis", "--redis", "r:6380", "--db", "x.db"], new ScoreServerSettings(), out _)!;

        Assert.Equal(("serve", "http://0.0.0.0:8080", "redis", "r:6380", "x.db"), (c.Verb, c.Settings.Urls, c.Settings.Store, c.Settings.Redis, c.Settings.Db));
        Assert.Equal((1000, "Sarnivel"), (Command.Parse(["seed", "--players", "1000", "--game", "Sarnivel"], new ScoreServerSettings(), out _)!.Players, "Sarnivel"));
        Assert.Equal("dev1", Command.Parse(["remove", "--game", "Sarnivel", "--device", "dev1"], new ScoreServerSettings(), out _)!.Device);
    }

    /// <summary>
    /// Each row pairs a command line with a fragment its error must contain. Lines are split on
    /// spaces, so an argument here cannot hold a space itself.
    /// </summary>
    [Theory]
    [InlineData("", "serve, seed or remove")]
    [InlineData("start", "unknown command")]
    [InlineData("serve --players 3", "unknown option")]
    [InlineData("serve --store mysql", "sqlite or redis")]
    [InlineData("serve --urls", "needs a value")]
    [InlineData("seed", "--players N")]
    [InlineData("seed --players 0", "at least 1")]
    [InlineData("seed --players 10 --game Nope", "--game wants one of")]
    [InlineData("remove --game Sarnivel", "--device D")]
    public void BadCommandsSayWhatIsWrong(string line, string message)
    {
        Assert.Null(Command.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), new ScoreServerSettings(), out string error));
        Assert.Contains(message, error);
    }
}

public sealed class ServeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessera-scores-").FullName;
    private readonly System.Net.Sockets.TcpListener taken = new(System.Net.IPAddress.Loopback, 0);

    /// <summary>
    /// The listener must be started before a test runs: that is when the system picks the port for
    /// 0 and the address becomes occupied.
    /// </summary>
    public ServeTests() => taken.Start();

    [Theory]
    [InlineData("nonsense")]
    [InlineData("taken")]
    public async Task AnAddressThatCannotBeListenedOnIsOneLineAndExitCode1(string urls)
    {
        // Attribute arguments are constants, so the row carries a marker that is swapped here for
        // the port in use.
        if (urls == "taken") urls = $"http://127.0.0.1:{((System.Net.IPEndPoint)taken.LocalEndpoint).Port}";
        using var store = new SqliteScoreStore(Path.Combine(dir, "scores.db"));
        var error = new StringWriter();

        int code = await Program.Serve(new ScoreServerSettings { Urls = urls }, store, error);

        Assert.Equal(1, code);
        Assert.StartsWith($"tessera-scores: cannot listen on {urls}: ", error.ToString(), StringComparison.Ordinal);
        // The reason after the prefix must fit on the same line, so a stack trace or a second
        // message fails this.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

    public void Dispose()
    {
        taken.Stop();
        // Pooled connections keep the database file open, which can stop the directory from being
        // deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }
}
