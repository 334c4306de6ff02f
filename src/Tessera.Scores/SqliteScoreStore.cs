using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Tessera.Scores;

/// <summary>The boards in one SQLite file (write-ahead log, one covering index on the board order).</summary>
public sealed class SqliteScoreStore : IScoreStore
{
    private const string schemaSql = """
        CREATE TABLE IF NOT EXISTS scores (
            game TEXT NOT NULL,
            device TEXT NOT NULL,
            name TEXT NOT NULL,
            best INTEGER NOT NULL,
            reached INTEGER NOT NULL,
            PRIMARY KEY (game, device)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS scores_board ON scores (game, best DESC, reached, device DESC, name);
        """;

    // The best only rises; the moment moves only with it. SET reads the old row throughout.
    private const string upsertSql = """
        INSERT INTO scores (game, device, name, best, reached) VALUES ($game, $device, $name, $score, $reached)
        ON CONFLICT (game, device) DO UPDATE SET
            name = excluded.name,
            reached = CASE WHEN excluded.best > best THEN excluded.reached ELSE reached END,
            best = MAX(best, excluded.best)
        RETURNING best, reached
        """;

    private const string renameSql = "UPDATE scores SET name = $name WHERE game = $game AND device = $device RETURNING best, reached";

    private const string entrySql = "SELECT best, reached, name FROM scores WHERE game = $game AND device = $device";

    private const string rankSql = "SELECT COUNT(*) FROM scores WHERE game = $game AND best > $best";

    private const string aboveSql = """
        SELECT name, best FROM scores
        WHERE game = $game AND best >= $best AND (best > $best OR reached < $reached OR (reached = $reached AND device > $device))
        ORDER BY best, reached DESC, device LIMIT $limit
        """;

    private const string belowSql = """
        SELECT name, best FROM scores
        WHERE game = $game AND best <= $best AND (best < $best OR reached > $reached OR (reached = $reached AND device < $device))
        ORDER BY best DESC, reached, device DESC LIMIT $limit
        """;

    private const string topSql = "SELECT name, best FROM scores WHERE game = $game ORDER BY best DESC, reached, device DESC LIMIT $limit";

    private readonly string connectionString;
    private readonly ConcurrentBag<Session> idle = new();

    // SQLite takes one writer at a time; queueing here is cheaper than its busy-retry loop, and waiting for it holds no thread.
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteScoreStore(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var c = new SqliteConnection(connectionString);
        c.Open();
        using SqliteCommand wal = c.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode = WAL;";
        wal.ExecuteNonQuery();
        using SqliteCommand schema = c.CreateCommand();
        schema.CommandText = schemaSql;
        schema.ExecuteNonQuery();
    }

    public int MaxScore => int.MaxValue;

    public async Task<Standing> ReportAsync(Report report, CancellationToken cancel = default)
    {
        Session s = Rent();
        try
        {
            return await s.ReportAsync(report, writeGate).ConfigureAwait(false);
        }
        finally
        {
            idle.Add(s);
        }
    }

    public async Task<bool> RemoveAsync(string game, string device, CancellationToken cancel = default)
    {
        Session s = Rent();
        await writeGate.WaitAsync(CancellationToken.None).ConfigureAwait(false);
        try
        {
            using SqliteCommand cmd = s.Connection.CreateCommand();
            cmd.CommandText = "DELETE FROM scores WHERE game = $game AND device = $device";
            cmd.Parameters.AddWithValue("$game", game);
            cmd.Parameters.AddWithValue("$device", device);
            return cmd.ExecuteNonQuery() > 0;
        }
        finally
        {
            writeGate.Release();
            idle.Add(s);
        }
    }

    public async Task SeedAsync(string game, IReadOnlyList<SeedPlayer> players, CancellationToken cancel = default)
    {
        Session s = Rent();
        await writeGate.WaitAsync(CancellationToken.None).ConfigureAwait(false);
        try
        {
            using SqliteTransaction tx = s.Connection.BeginTransaction();
            using SqliteCommand cmd = s.Connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = upsertSql;
            SqliteParameter pg = cmd.Parameters.Add("$game", SqliteType.Text), pd = cmd.Parameters.Add("$device", SqliteType.Text),
                pn = cmd.Parameters.Add("$name", SqliteType.Text), ps = cmd.Parameters.Add("$score", SqliteType.Integer),
                pr = cmd.Parameters.Add("$reached", SqliteType.Integer);
            cmd.Prepare();
            foreach (SeedPlayer p in players)
            {
                cancel.ThrowIfCancellationRequested();
                pg.Value = game;
                pd.Value = p.Device;
                pn.Value = p.Name;
                ps.Value = p.Score;
                pr.Value = p.Reached;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        finally
        {
            writeGate.Release();
            idle.Add(s);
        }
    }

    public Task<bool> PingAsync(CancellationToken cancel = default)
    {
        Session s = Rent();
        try
        {
            using SqliteCommand cmd = s.Connection.CreateCommand();
            cmd.CommandText = "SELECT 1";
            return Task.FromResult(Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 1);
        }
        catch (SqliteException)
        {
            return Task.FromResult(false);
        }
        finally
        {
            idle.Add(s);
        }
    }

    public void Dispose()
    {
        while (idle.TryTake(out Session? s)) s.Dispose();
        writeGate.Dispose();
    }

    private Session Rent() => idle.TryTake(out Session? s) ? s : new Session(connectionString);

    /// <summary>One open connection with its statements prepared; used by one request at a time.</summary>
    private sealed class Session : IDisposable
    {
        private readonly SqliteCommand entry, upsert, rename, rank, above, below, top;

        public Session(string connectionString)
        {
            Connection = new SqliteConnection(connectionString);
            Connection.Open();
            using (SqliteCommand sync = Connection.CreateCommand())
            {
                // With the write-ahead log this loses no committed row on a crash, only fsyncs less often.
                sync.CommandText = "PRAGMA synchronous = NORMAL;";
                sync.ExecuteNonQuery();
            }
            entry = Prepare(entrySql, "$game", "$device");
            upsert = Prepare(upsertSql, "$game", "$device", "$name", "$score", "$reached");
            rename = Prepare(renameSql, "$game", "$device", "$name");
            rank = Prepare(rankSql, "$game", "$best");
            above = Prepare(aboveSql, "$game", "$best", "$reached", "$device", "$limit");
            below = Prepare(belowSql, "$game", "$best", "$reached", "$device", "$limit");
            top = Prepare(topSql, "$game", "$limit");
        }

        public SqliteConnection Connection { get; }

        public async Task<Standing> ReportAsync(Report r, SemaphoreSlim writeGate)
        {
            long best = 0, reached = 0;
            bool found, current;
            // Most reports repeat the best and name already kept: those need no write, and so no wait for the writer.
            Set(entry, ("$game", r.Game), ("$device", r.Device));
            using (SqliteDataReader row = entry.ExecuteReader())
            {
                found = row.Read();
                current = found ? row.GetInt64(0) >= r.Score && row.GetString(2) == r.Name : r.Score == 0;
                if (found)
                {
                    best = row.GetInt64(0);
                    reached = row.GetInt64(1);
                }
            }
            if (!current)
            {
                SqliteCommand write = r.Score > 0 ? upsert : rename;
                Set(write, ("$game", r.Game), ("$device", r.Device), ("$name", r.Name), ("$score", r.Score), ("$reached", r.Reached));
                await writeGate.WaitAsync(CancellationToken.None).ConfigureAwait(false);
                try
                {
                    using SqliteDataReader row = write.ExecuteReader();
                    found = row.Read();
                    if (found)
                    {
                        best = row.GetInt64(0);
                        reached = row.GetInt64(1);
                    }
                }
                finally
                {
                    writeGate.Release();
                }
            }
            if (!found)
            {
                Set(top, ("$game", r.Game), ("$limit", 2 * r.Around + 1));
                return new Standing(0, 0, Rows(top));
            }
            Set(rank, ("$game", r.Game), ("$best", best));
            long higher = (long)rank.ExecuteScalar()!;
            Set(above, ("$game", r.Game), ("$best", best), ("$reached", reached), ("$device", r.Device), ("$limit", 2 * r.Around));
            Set(below, ("$game", r.Game), ("$best", best), ("$reached", reached), ("$device", r.Device), ("$limit", 2 * r.Around));
            var me = new Entry(r.Name, (int)best);
            return new Standing((int)best, (int)(higher + 1), Window.Around(Rows(above), me, Rows(below), r.Around));
        }

        public void Dispose()
        {
            foreach (SqliteCommand c in new[] { entry, upsert, rename, rank, above, below, top }) c.Dispose();
            Connection.Dispose();
        }

        private SqliteCommand Prepare(string sql, params string[] names)
        {
            SqliteCommand c = Connection.CreateCommand();
            c.CommandText = sql;
            foreach (string n in names) c.Parameters.Add(n, n is "$game" or "$device" or "$name" ? SqliteType.Text : SqliteType.Integer);
            c.Prepare();
            return c;
        }

        private static void Set(SqliteCommand c, params (string Name, object Value)[] values)
        {
            foreach ((string name, object value) in values)
            {
                if (c.Parameters.Contains(name)) c.Parameters[name].Value = value;
            }
        }

        private static List<Entry> Rows(SqliteCommand c)
        {
            var rows = new List<Entry>();
            using SqliteDataReader r = c.ExecuteReader();
            while (r.Read()) rows.Add(new Entry(r.GetString(0), (int)r.GetInt64(1)));
            return rows;
        }
    }
}
