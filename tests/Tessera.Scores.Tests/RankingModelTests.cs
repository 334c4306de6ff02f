/*
 * Feeds random sequences of reports to a score store and, after each one, compares its answer with
 * a board worked out from a dictionary in memory. The model applies the rules in the simplest way:
 * update the entry, sort the whole board, then find the player, rank and window. Derived classes
 * supply the store through the Store property, one on SQLite and one on Redis. The same store
 * serves all samples of a test, so each sample writes to boards with a prefix of its own.
 */
using CsCheck;

namespace Tessera.Scores.Tests;

/// <summary>Random runs of reports against each store, checked at every step against a plain sorted list.</summary>
public abstract class RankingModelTests : IDisposable
{
    private static int runs;

    protected abstract IScoreStore Store { get; }

    private sealed record Op(int Device, int Name, int Score, int Game, int Around, int Tick);

    /// <summary>
    /// Seven devices, three names and two games make repeats and ties frequent. Scores come from a
    /// short list with close neighbours such as 63, 64 and 65. A tick of 0 puts two reports in the
    /// same second, which brings the device order into play.
    /// </summary>
    private static readonly Gen<Op> op = Gen.Select(Gen.Int[0, 6], Gen.Int[0, 2], Gen.OneOf(0, 1, 2, 63, 64, 65, 127, 128, 4000, 70000), Gen.Int[0, 1], Gen.Int[0, 3], Gen.Int[0, 2],
        (d, n, s, g, a, t) => new Op(d, n, s, g, a, t));

    [SkippableFact]
    public void ReportsMatchASortedList()
    {
        // Read once before sampling, so a missing Redis server skips the test here and not in the
        // middle of a sample.
        IScoreStore store = Store;
        op.Array[1, 40].Sample(ops =>
        {
            // The counter and the random part keep boards apart between samples and between runs
            // on a shared server. The text is at least 34 characters long, so cutting it to 20
            // cannot fail.
            string run = $"m{Interlocked.Increment(ref runs)}x{Guid.NewGuid():N}"[..20];
            var model = new Dictionary<(int Game, string Device), (string Name, int Best, long Reached)>();
            long now = 0;
            foreach (Op o in ops)
            {
                now += o.Tick;
                string device = $"dev{o.Device}", name = $"Name{o.Name}";
                var key = (o.Game, device);
                // A higher score takes the new time, an equal or lower one changes just the name,
                // and a score of 0 without an entry adds nothing.
                if (model.TryGetValue(key, out var e))
                    model[key] = o.Score > e.Best ? (name, o.Score, now) : (name, e.Best, e.Reached);
                else if (o.Score > 0)
                    model[key] = (name, o.Score, now);

                Standing got = store.ReportAsync(new Report(run + o.Game, device, name, o.Score, now, o.Around)).GetAwaiter().GetResult();

                var board = model.Where(p => p.Key.Game == o.Game)
                    .OrderByDescending(p => p.Value.Best).ThenBy(p => p.Value.Reached)
                    .ThenByDescending(p => p.Key.Device, StringComparer.Ordinal).ToList();
                int i = board.FindIndex(p => p.Key.Device == device);
                int best = i < 0 ? 0 : board[i].Value.Best;
                // Counts strictly higher bests, so ties share a rank: bests of 65, 65 and 2 give
                // positions 1, 1 and 3.
                int position = i < 0 ? 0 : 1 + board.Count(p => p.Value.Best > best);
                // Shifts the window so that it stays full at both ends. With 7 entries and 2
                // either side, index 6 gives min(4, 2) = 2, so rows 2 to 6; index 0 gives min(-2,
                // 2), raised to 0. A player without an entry gets the top.
                int lo = i < 0 ? 0 : Math.Max(0, Math.Min(i - o.Around, board.Count - 1 - 2 * o.Around));
                string rows = string.Join(' ', board.Skip(lo).Take(2 * o.Around + 1).Select(p => $"{p.Value.Name}:{p.Value.Best}"));
                string seen = string.Join(' ', got.Rows.Select(r => $"{r.Name}:{r.Score}"));
                if ((best, position, rows) != (got.Best, got.Position, seen))
                    throw new InvalidOperationException($"after {o}: expected {best} #{position} [{rows}], got {got.Best} #{got.Position} [{seen}]");
            }
        }, iter: 150, threads: 1);
    }

    public virtual void Dispose()
    {
    }
}

public sealed class SqliteRankingModelTests : RankingModelTests
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessera-scores-").FullName;
    private readonly SqliteScoreStore store;

    public SqliteRankingModelTests() => store = new SqliteScoreStore(Path.Combine(dir, "scores.db"));

    protected override IScoreStore Store => store;

    public override void Dispose()
    {
        store.Dispose();
        Directory.Delete(dir, true);
    }
}

[Collection("redis")]
public sealed class RedisRankingModelTests : RankingModelTests
{
    private readonly RedisFixture redis;
    private Redis.RedisScoreStore? store;

    public RedisRankingModelTests(RedisFixture redis) => this.redis = redis;

    /// <summary>
    /// Made on first use because Need may skip or fail the test, which leaves store null for
    /// Dispose.
    /// </summary>
    protected override IScoreStore Store => store ??= new Redis.RedisScoreStore(redis.Need());

    public override void Dispose() => store?.Dispose();
}
