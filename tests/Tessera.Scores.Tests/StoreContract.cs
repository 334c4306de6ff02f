/*
 * Sets out the rules a score store has to keep and runs them against SQLite and Redis through the
 * abstract Store property. Most are rows in a table: a list of reports, then the best, position
 * and rows expected in the answer to the last one. Removal and seeding have tests of their own.
 * Board names begin with a prefix unique to the test instance, which matters on Redis, where the
 * server is shared. A report with score 0 is used throughout to read a standing without changing
 * the best.
 */
namespace Tessera.Scores.Tests;

/// <summary>What every store must do, as one table run against each.</summary>
public abstract class StoreContract : IDisposable
{
    // Each test has boards of its own, so stores can be shared between tests.
    private readonly string run = "t" + Guid.NewGuid().ToString("N")[..12];

    protected abstract IScoreStore Store { get; }

    /// <summary>A report: device, name, score, time reached; on board "a" unless told, with two rows either side.</summary>
    private sealed record Step(string Device, string Name, int Score, long Time, string Game = "a", int Around = 2);

    /// <summary>
    /// Expected values are for the last step's answer; earlier steps just prepare the board. Best
    /// and position are both 0 for a player without an entry.
    /// </summary>
    private sealed record Case(Step[] Steps, int Best, int Position, string Rows);

    /// <summary>
    /// Device k has score 10 * k at time k, so the highest number leads. Ladder(12) puts d12 first
    /// with 120 and d01 last with 10.
    /// </summary>
    private static Step[] Ladder(int n) => Enumerable.Range(1, n).Select(k => new Step($"d{k:D2}", $"P{k:D2}", 10 * k, k)).ToArray();

    /// <summary>
    /// In the window case d06 has 60 on a board of 12; the six scores from 70 to 120 are above it,
    /// so it is 7th, and two rows either side give 80 down to 40. At either end the window shifts
    /// to keep five rows. In the case of a raised best, Ann held 50 before Bob arrived but reached
    /// 60 after him, so Bob is listed first although both rank 1.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["a first report makes an entry"] = new([new("d1", "Ann", 100, 1)], 100, 1, "Ann:100"),
        ["a lower best is not recorded"] = new([new("d1", "Ann", 100, 1), new("d1", "Ann", 40, 2)], 100, 1, "Ann:100"),
        ["the name follows every report"] = new([new("d1", "Ann", 100, 1), new("d1", "Anna", 40, 2)], 100, 1, "Anna:100"),
        ["score 0 without an entry records nothing and shows the top"] =
            new([new("d2", "Bob", 30, 1), new("d3", "Cy", 20, 2), new("d1", "Ann", 0, 3)], 0, 0, "Bob:30 Cy:20"),
        ["score 0 with an entry renames only"] = new([new("d1", "Ann", 70, 1), new("d1", "Anne", 0, 2)], 70, 1, "Anne:70"),
        ["an empty board answers no rows"] = new([new("d1", "Ann", 0, 1)], 0, 0, ""),
        ["ties share a rank and the next rank skips"] =
            new([new("d2", "Bob", 50, 1), new("d3", "Cy", 50, 2), new("d4", "Dee", 40, 3), new("d1", "Ann", 40, 4)], 40, 3, "Bob:50 Cy:50 Dee:40 Ann:40"),
        ["a tie goes to who reached it first"] =
            new([new("d1", "Ann", 50, 5), new("d2", "Bob", 50, 3), new("d1", "Ann", 50, 9)], 50, 1, "Bob:50 Ann:50"),
        ["a tie in the same second goes by device, descending"] =
            new([new("d1", "Ann", 50, 5), new("d2", "Bob", 50, 5), new("d1", "Ann", 50, 6)], 50, 1, "Bob:50 Ann:50"),
        ["raising a best moves its moment"] =
            new([new("d1", "Ann", 50, 1), new("d2", "Bob", 60, 2), new("d1", "Ann", 60, 3)], 60, 1, "Bob:60 Ann:60"),
        ["boards of other games are apart"] =
            new([new("d1", "Ann", 90, 1, "b"), new("d2", "Bob", 10, 2, "b"), new("d1", "Ann", 5, 3)], 5, 1, "Ann:5"),
        ["the window sits around the player"] = new([.. Ladder(12), new("d06", "P06", 0, 20)], 60, 7, "P08:80 P07:70 P06:60 P05:50 P04:40"),
        ["at the top the window reaches down"] = new([.. Ladder(12), new("d12", "P12", 0, 20)], 120, 1, "P12:120 P11:110 P10:100 P09:90 P08:80"),
        ["at the bottom the window reaches up"] = new([.. Ladder(12), new("d01", "P01", 0, 20)], 10, 12, "P05:50 P04:40 P03:30 P02:20 P01:10"),
        ["around 0 gives the player alone"] = new([.. Ladder(5), new("d03", "P03", 0, 20, Around: 0)], 30, 3, "P03:30"),
        ["a short board gives every entry"] = new([.. Ladder(3), new("d02", "P02", 0, 20)], 20, 2, "P03:30 P02:20 P01:10"),
        ["the top of a long board for a player without an entry"] = new([.. Ladder(12), new("dx", "New", 0, 20, Around: 1)], 0, 0, "P12:120 P11:110 P10:100"),
        ["names keep what the rule lets through"] = new([new("d1", "Zoë & Ørsted+", 10, 1)], 10, 1, "Zoë & Ørsted+:10"),
    };

    /// <summary>
    /// Only the names are passed to the theory, and the test looks the case up again, so each case
    /// shows under a readable name.
    /// </summary>
    public static TheoryData<string> Cases => new(cases.Keys);

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task EveryStoreKeepsTheBoardRules(string name)
    {
        Case c = cases[name];
        Standing last = null!;
        // Reports go one at a time, since the order of arrival is part of what the cases describe.
        foreach (Step s in c.Steps) last = await Store.ReportAsync(new Report(run + s.Game, s.Device, s.Name, s.Score, s.Time, s.Around));
        Assert.Equal((c.Best, c.Position, c.Rows), (last.Best, last.Position, string.Join(' ', last.Rows.Select(r => $"{r.Name}:{r.Score}"))));
    }

    [SkippableFact]
    public async Task RemovingTakesThePlayerOffOneBoardOnly()
    {
        await Store.ReportAsync(new Report(run + "a", "d1", "Ann", 90, 1, 2));
        await Store.ReportAsync(new Report(run + "b", "d1", "Ann", 90, 1, 2));
        await Store.ReportAsync(new Report(run + "a", "d2", "Bob", 50, 2, 2));

        Assert.True(await Store.RemoveAsync(run + "a", "d1"));
        // Removing twice tells the results apart: true when an entry was taken away, false when
        // there was none.
        Assert.False(await Store.RemoveAsync(run + "a", "d1"));

        Standing bob = await Store.ReportAsync(new Report(run + "a", "d2", "Bob", 0, 3, 2));
        Assert.Equal((50, 1, 1), (bob.Best, bob.Position, bob.Rows.Count));
        // The removed player starts afresh: a rename alone does not bring the entry back.
        Standing ann = await Store.ReportAsync(new Report(run + "a", "d1", "Ann", 0, 4, 2));
        Assert.Equal((0, 0), (ann.Best, ann.Position));
        // The same device keeps its 90 on the other board, so removal goes by game and device
        // together.
        Assert.Equal(90, (await Store.ReportAsync(new Report(run + "b", "d1", "Ann", 0, 4, 2))).Best);
    }

    [SkippableFact]
    public async Task SeedingKeepsTheNeverLowerRule()
    {
        await Store.ReportAsync(new Report(run + "a", "d1", "Ann", 500, 1, 2));
        // The seed offers d1 100 at a later time, below the 500 already held, so the 500 stays.
        // With 700 and 300 added for the others, Ann is second.
        await Store.SeedAsync(run + "a", [new SeedPlayer("d1", "Ann", 100, 2), new SeedPlayer("d2", "Bob", 300, 2), new SeedPlayer("d3", "Cy", 700, 3)]);

        Standing s = await Store.ReportAsync(new Report(run + "a", "d1", "Ann", 0, 4, 2));
        Assert.Equal((500, 2, "Cy Ann Bob"), (s.Best, s.Position, string.Join(' ', s.Rows.Select(r => r.Name))));
        Assert.True(await Store.PingAsync());
    }

    public virtual void Dispose()
    {
    }
}

public sealed class SqliteStoreContract : StoreContract
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessera-scores-").FullName;
    private readonly SqliteScoreStore store;

    /// <summary>
    /// Each test instance gets a database file of its own in a new directory.
    /// </summary>
    public SqliteStoreContract() => store = new SqliteScoreStore(Path.Combine(dir, "scores.db"));

    protected override IScoreStore Store => store;

    public override void Dispose()
    {
        // The store and the pooled connections must let go of the file before its directory is
        // deleted.
        store.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }
}

[Collection("redis")]
public sealed class RedisStoreContract : StoreContract
{
    private readonly RedisFixture redis;
    private Redis.RedisScoreStore? store;

    public RedisStoreContract(RedisFixture redis) => this.redis = redis;

    /// <summary>
    /// Need is called from within the test, where it can skip it. The store is then kept for later
    /// calls in the same test.
    /// </summary>
    protected override IScoreStore Store => store ??= new Redis.RedisScoreStore(redis.Need());

    /// <summary>
    /// The store is null when the test was skipped. The server itself belongs to the fixture and is
    /// not stopped here.
    /// </summary>
    public override void Dispose() => store?.Dispose();
}
