using System.Globalization;
using StackExchange.Redis;

namespace Tessera.Scores.Redis;

/// <summary>
/// The boards in Redis: per game one sorted set of devices and one hash of their names. A member's score packs the
/// best (high bits) over the time it was reached, counted backwards (low bits), so the set's own order is the board's
/// order, ZADD GT keeps the best and its first moment, and rank and window cost O(log N). Servers hold no state of
/// their own, so several can share one Redis.
/// </summary>
public sealed class RedisScoreStore : IScoreStore
{
    // 2^29 seconds of time under 2^24 of best: the product stays exact in a double's 53 bits.
    private const long shift = 1L << 29;

    // Reports, ranks and cuts the window in one round trip, atomically.
    private const string reportScript = """
        local board, names = KEYS[1], KEYS[2]
        local device, name, packed, around = ARGV[1], ARGV[2], ARGV[3], tonumber(ARGV[4])
        local shift = 536870912
        if packed ~= '0' then redis.call('ZADD', board, 'GT', packed, device) end
        local mine = redis.call('ZSCORE', board, device)
        local out, lo, hi
        if mine then
            redis.call('HSET', names, device, name)
            local best = math.floor(tonumber(mine) / shift)
            local higher = redis.call('ZCOUNT', board, string.format('%.0f', (best + 1) * shift), '+inf')
            local index = redis.call('ZREVRANK', board, device)
            local last = redis.call('ZCARD', board) - 1
            local a, b = math.min(around, index), math.min(around, last - index)
            if a < around then b = math.min(last - index, 2 * around - a) end
            if b < around then a = math.min(index, 2 * around - b) end
            out, lo, hi = {best, higher + 1}, index - a, index + b
        else
            out, lo, hi = {0, 0}, 0, 2 * around
        end
        local rows = redis.call('ZREVRANGE', board, lo, hi, 'WITHSCORES')
        if #rows == 0 then return out end
        local devices = {}
        for k = 1, #rows, 2 do devices[#devices + 1] = rows[k] end
        local shown = redis.call('HMGET', names, unpack(devices))
        for k = 1, #devices do
            out[#out + 1] = shown[k] or ''
            out[#out + 1] = math.floor(tonumber(rows[2 * k]) / shift)
        end
        return out
        """;

    private const string removeScript = """
        redis.call('HDEL', KEYS[2], ARGV[1])
        return redis.call('ZREM', KEYS[1], ARGV[1])
        """;

    private readonly ConnectionMultiplexer redis;
    private readonly IDatabase db;
    private readonly string prefix;

    /// <summary>Connects to HOST:PORT; keys start with the prefix (tests give each run its own).</summary>
    public RedisScoreStore(string endpoint, string prefix = "tessera")
    {
        var options = ConfigurationOptions.Parse(endpoint);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 5000;
        redis = ConnectionMultiplexer.Connect(options);
        db = redis.GetDatabase();
        this.prefix = prefix;
    }

    public int MaxScore => (1 << 24) - 1;

    public async Task<Standing> ReportAsync(Report report, CancellationToken cancel = default)
    {
        string packed = report.Score > 0 ? Pack(Math.Min(report.Score, MaxScore), report.Reached).ToString(CultureInfo.InvariantCulture) : "0";
        RedisResult result = await db.ScriptEvaluateAsync(reportScript, Keys(report.Game),
            [report.Device, report.Name, packed, report.Around]).ConfigureAwait(false);
        RedisResult[] v = (RedisResult[])result!;
        var rows = new List<Entry>((v.Length - 2) / 2);
        for (int k = 2; k + 1 < v.Length; k += 2) rows.Add(new Entry((string)v[k]!, (int)v[k + 1]));
        return new Standing((int)v[0], (int)v[1], rows);
    }

    public async Task<bool> RemoveAsync(string game, string device, CancellationToken cancel = default) =>
        (int)await db.ScriptEvaluateAsync(removeScript, Keys(game), [device]).ConfigureAwait(false) > 0;

    public async Task SeedAsync(string game, IReadOnlyList<SeedPlayer> players, CancellationToken cancel = default)
    {
        RedisKey[] keys = Keys(game);
        const int chunk = 10_000;
        for (int at = 0; at < players.Count; at += chunk)
        {
            cancel.ThrowIfCancellationRequested();
            int n = Math.Min(chunk, players.Count - at);
            var entries = new SortedSetEntry[n];
            var names = new HashEntry[n];
            for (int k = 0; k < n; k++)
            {
                SeedPlayer p = players[at + k];
                entries[k] = new SortedSetEntry(p.Device, Pack(Math.Min(p.Score, MaxScore), p.Reached));
                names[k] = new HashEntry(p.Device, p.Name);
            }
            await Task.WhenAll(
                db.SortedSetAddAsync(keys[0], entries, SortedSetWhen.GreaterThan),
                db.HashSetAsync(keys[1], names)).ConfigureAwait(false);
        }
    }

    public async Task<bool> PingAsync(CancellationToken cancel = default)
    {
        try
        {
            await db.PingAsync().ConfigureAwait(false);
            return true;
        }
        catch (RedisException)
        {
            return false;
        }
    }

    public void Dispose() => redis.Dispose();

    private static double Pack(int best, long reached) => (double)best * shift + (shift - 1 - Math.Clamp(reached, 0, shift - 1));

    // One hash slot per game (the braces), so a cluster keeps a board and its names together.
    private RedisKey[] Keys(string game) => [$"{prefix}:{{{game}}}:board", $"{prefix}:{{{game}}}:names"];
}
