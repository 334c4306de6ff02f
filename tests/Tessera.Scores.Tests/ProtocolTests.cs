/*
 * Starts the score server on a free loopback port and checks its replies as HTTP: the JSON shape,
 * error statuses, cache headers, the score cap, tie order and rate limits. Serve builds a server
 * over a fresh SQLite file and returns its base address, Query builds a valid report, and Fetch
 * sends it with the game's client, while plain HttpClient is used where status codes or headers
 * matter. Servers and stores are kept in a list and released in Dispose. Board time comes from a
 * clock that moves only when a test moves it.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Tessera.Engine.Net;

namespace Tessera.Scores.Tests;

/// <summary>The service over real HTTP on loopback, read by the game's own HTTP client where the game would read it.</summary>
public sealed class ProtocolTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessera-scores-").FullName;
    /// <summary>
    /// Also numbers the database files: its count goes into the file name, so a second Serve in one
    /// test gets a file of its own.
    /// </summary>
    private readonly List<IDisposable> owned = [];
    private readonly HttpClient client = new();
    /// <summary>
    /// Handed to each server made by Serve, so reports in one test carry the same time unless the
    /// test advances it.
    /// </summary>
    private readonly Clock clock = new();

    private sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Port 0 lets the system choose, so the address can be read only after the start. The trailing
    /// slash is cut because the paths added to it begin with one.
    /// </summary>
    private string Serve(ScoreServerSettings? settings = null)
    {
        var store = new SqliteScoreStore(Path.Combine(dir, $"scores{owned.Count}.db"));
        WebApplication app = ScoreServer.Create(settings ?? new ScoreServerSettings(), store, "http://127.0.0.1:0", new EngineLogProvider(), clock);
        app.StartAsync().GetAwaiter().GetResult();
        owned.Add(new Stopper(app));
        owned.Add(store);
        return ScoreServer.Addresses(app).Single().TrimEnd('/');
    }

    /// <summary>
    /// Stops the app before disposing of it. The cast is needed because WebApplication implements
    /// IDisposable explicitly.
    /// </summary>
    private sealed class Stopper(WebApplication app) : IDisposable
    {
        public void Dispose()
        {
            app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)app).Dispose();
        }
    }

    /// <summary>
    /// Device and name are escaped because tests put characters such as &amp; and + in them, which
    /// would otherwise split or change the query. The game name goes in as it is.
    /// </summary>
    private static string Query(string device = "dev1", string game = "Sarnivel", int score = 120, string name = "Ann") =>
        $"{ScoreQuery.Path}?ime={Uri.EscapeDataString(device)}&name_game={game}&mode_game=Normal&score={score}" +
        $"&player_name={Uri.EscapeDataString(name)}&avt=0&around=4";

    private static HttpReply Fetch(IHttpGet http, string url)
    {
        // The 20-second wait below is longer than this 10-second timeout, so a slow request has
        // time to end with its own error first.
        HttpReply reply = http.Get(url, TimeSpan.FromSeconds(10), 64 * 1024);
        // The game polls once a frame; here we wait for the pool thread.
        SpinWait.SpinUntil(() => reply.IsDone, TimeSpan.FromSeconds(20));
        return reply;
    }

    [Fact]
    public void AReportAnswersTheBoardAsTheGameReadsIt()
    {
        string server = Serve();
        using var http = new HttpGet();
        Fetch(http, server + Query("dev2", name: "Bob", score: 300));

        // Leading and trailing spaces go and inner runs shrink to one, while & and + survive, so
        // the board shows "Ann & Lee+". Bob's 300 is higher, which puts her second.
        HttpReply reply = Fetch(http, server + Query(name: "  Ann  &  Lee+ ", score: 120));

        Assert.Null(reply.Error);
        using JsonDocument doc = JsonDocument.Parse(reply.Text!);
        JsonElement root = doc.RootElement;
        // The comparison is of ordered lists, so an added, missing or moved property fails it.
        Assert.Equal(["score", "current_position", "avt", "pre_player"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal((120, 2, 0), (root.GetProperty("score").GetInt32(), root.GetProperty("current_position").GetInt32(), root.GetProperty("avt").GetInt32()));
        Assert.Equal(
            [("Bob", 300, 0), ("Ann & Lee+", 120, 0)],
            root.GetProperty("pre_player").EnumerateArray().Select(r => (r.GetProperty("player_name").GetString(), r.GetProperty("score").GetInt32(), r.GetProperty("avt").GetInt32())));
        Assert.All(root.GetProperty("pre_player").EnumerateArray(), r => Assert.Equal(["player_name", "score", "avt"], r.EnumerateObject().Select(p => p.Name)));
    }

    /// <summary>
    /// Each row spoils one parameter, and the error must name it. Among the limits: 2147483648 is
    /// one more than an int holds, 1e3 is not taken as a number, a two-letter name is too short,
    /// and a repeated parameter is refused even though both values are valid.
    /// </summary>
    [Theory]
    [InlineData("?name_game=Sarnivel&score=1&player_name=Ann", "ime")]
    [InlineData("?ime=a%2Fb&name_game=Sarnivel&score=1&player_name=Ann", "ime")]
    [InlineData("?ime=d&name_game=Other&score=1&player_name=Ann", "name_game")]
    [InlineData("?ime=d&score=1&player_name=Ann", "name_game")]
    [InlineData("?ime=d&name_game=Sarnivel&score=-1&player_name=Ann", "score")]
    [InlineData("?ime=d&name_game=Sarnivel&score=1e3&player_name=Ann", "score")]
    [InlineData("?ime=d&name_game=Sarnivel&score=2147483648&player_name=Ann", "score")]
    [InlineData("?ime=d&name_game=Sarnivel&score=1&score=2&player_name=Ann", "more than once")]
    [InlineData("?ime=d&name_game=Sarnivel&score=1&player_name=Al", "player_name")]
    [InlineData("?ime=d&name_game=Sarnivel&score=1&player_name=%E2%80%AE%E2%80%8Bab", "player_name")]
    [InlineData("?ime=d&name_game=Sarnivel&score=1", "player_name")]
    [InlineData("?ime=d&name_game=Sarnivel&score=1&player_name=Ann&around=11", "around")]
    [InlineData("?ime=d&name_game=Sarnivel&score=1&player_name=Ann&avt=x", "avt")]
    public async Task ABadParameterIsA400SayingWhich(string query, string named)
    {
        string server = Serve();
        using HttpResponseMessage r = await client.GetAsync(server + ScoreQuery.Path + query);

        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.True(r.Headers.CacheControl?.NoStore);
        using JsonDocument doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        Assert.Contains(named, doc.RootElement.GetProperty("error").GetString());
    }

    [Fact]
    public async Task AnswersAreNeverCachedAndTheHealthCheckAnswers()
    {
        string server = Serve();
        using HttpResponseMessage ok = await client.GetAsync(server + Query());
        using HttpResponseMessage health = await client.GetAsync(server + "/healthz");

        Assert.Equal((HttpStatusCode.OK, true), (ok.StatusCode, ok.Headers.CacheControl?.NoStore));
        Assert.Equal((HttpStatusCode.OK, true), (health.StatusCode, health.Headers.CacheControl?.NoStore));
        // Compared as exact text, so even a change of spacing in the health reply fails.
        Assert.Equal("""{"status":"ok"}""", await health.Content.ReadAsStringAsync());
        using HttpResponseMessage post = await client.PostAsync(server + Query(), null);
        // Reports are taken by GET alone, although a POST to the same address carries the same
        // query.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
    }

    [Fact]
    public void ABestAboveTheCapIsNotRecordedButTheNameAndBoardStillAnswer()
    {
        string server = Serve(new ScoreServerSettings { MaxScore = 1000 });
        using var http = new HttpGet();

        // With a cap of 1000, 5000 leaves the player without an entry, so the best is 0. Next 900
        // is recorded, and 1001, one over the cap, leaves it at 900. None of the three is an
        // error, which Best checks.
        Assert.Equal(0, Best(Fetch(http, server + Query(score: 5000))));
        Assert.Equal(900, Best(Fetch(http, server + Query(score: 900))));
        Assert.Equal(900, Best(Fetch(http, server + Query(score: 1001))));
    }

    [Fact]
    public void TheBoardClockOrdersTies()
    {
        string server = Serve();
        using var http = new HttpGet();
        Fetch(http, server + Query("a1", name: "First", score: 50));
        // The device names make this step matter. Within one second a tie goes by device in
        // descending order, which would put z9 first; three seconds apart, the earlier a1 leads.
        clock.Now += TimeSpan.FromSeconds(3);

        HttpReply reply = Fetch(http, server + Query("z9", name: "Second", score: 50));

        using JsonDocument doc = JsonDocument.Parse(reply.Text!);
        Assert.Equal(["First", "Second"], doc.RootElement.GetProperty("pre_player").EnumerateArray().Select(r => r.GetProperty("player_name").GetString()));
        // Equal scores share a rank, so the second row is also in position 1.
        Assert.Equal(1, doc.RootElement.GetProperty("current_position").GetInt32());
    }

    [Fact]
    public async Task DevicesAndAddressesAreRateLimitedWithAReason()
    {
        string server = Serve(new ScoreServerSettings { PerDevicePerMinute = 2, PerIpPerMinute = 4 });
        var codes = new List<int>();
        // The refused third d1 request is not counted against the address. Counted ones are d1,
        // d1, d2, d3, which fill the limit of 4, and then d4. Were the refusal counted too, d3
        // would already get a 429.
        foreach (string device in new[] { "d1", "d1", "d1", "d2", "d3", "d4" })
        {
            using HttpResponseMessage r = await client.GetAsync(server + Query(device));
            codes.Add((int)r.StatusCode);
            // The checks that follow are for refusals, which must say when to try again and why.
            if (r.StatusCode != HttpStatusCode.TooManyRequests) continue;
            Assert.True(r.Headers.CacheControl?.NoStore);
            Assert.NotNull(r.Headers.RetryAfter);
            Assert.Contains("too many", JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        }

        // d1's third request is refused by the device limit; d4 is the fifth counted from this address.
        Assert.Equal([200, 200, 429, 200, 200, 429], codes);
        // Through a proxy on loopback, each client behind it has an address of its own.
        using var viaProxy = new HttpRequestMessage(HttpMethod.Get, server + Query("d5"));
        // The loopback address has used up its allowance by now, so a 200 shows that the forwarded
        // address is counted separately.
        viaProxy.Headers.Add("X-Forwarded-For", "203.0.113.9");
        using HttpResponseMessage forwarded = await client.SendAsync(viaProxy);
        Assert.Equal(HttpStatusCode.OK, forwarded.StatusCode);
        using HttpResponseMessage health = await client.GetAsync(server + "/healthz");
        // This comes straight from the exhausted address, so it shows that the health check is
        // outside the limit.
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public void TheBuiltInServerStartsOnLoopbackAtTheFirstRequest()
    {
        string db = Path.Combine(dir, "data", "scores.db");
        // The address is known as soon as the object exists, but the database file appears only
        // with the first request. Its data directory does not exist beforehand either.
        var embedded = new EmbeddedScores(db, new SocketsHttpHandler());
        using var http = new HttpGet(embedded);
        Assert.Equal("127.0.0.1", embedded.Address.Host);
        Assert.False(File.Exists(db));

        // The address ends in a slash, so the one that begins the query path is removed.
        HttpReply reply = Fetch(http, embedded.Address + Query().TrimStart('/'));

        Assert.Null(reply.Error);
        Assert.Equal(120, Best(reply));
        Assert.True(File.Exists(db));
    }

    /// <summary>
    /// Reads the player's best from a reply and fails if the request itself failed, so a 0 means no
    /// entry and not a lost answer.
    /// </summary>
    private static int Best(HttpReply reply)
    {
        Assert.Null(reply.Error);
        using JsonDocument doc = JsonDocument.Parse(reply.Text!);
        return doc.RootElement.GetProperty("score").GetInt32();
    }

    public void Dispose()
    {
        client.Dispose();
        // Walks the list backwards, newest first. The directory goes last, once connections in the
        // pool have let go of the files.
        for (int k = owned.Count - 1; k >= 0; k--) owned[k].Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }
}
