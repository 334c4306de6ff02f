/*
 * Keeps the boards in SQLite and answers each report with the player's best, rank and neighbours.
 * Reads run on Session objects, which are rented from a bag of idle ones and put back after use,
 * so they can run side by side. Reports that change a row go through a channel to WriteLoop, which
 * writes them in batches on a session of its own and completes each caller's task after the
 * commit. RemoveAsync and SeedAsync write on rented sessions, so they share writeGate with the
 * loop. The constructor must finish the schema before a Session is made, because sessions prepare
 * statements against those tables.
 */
using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tessera.Scores;

/// <summary>
/// The boards in one SQLite file (write-ahead log, one covering index on the board order). A rank counts the entries
/// above; to keep that from walking half the board, triggers keep how many entries each band of 64 bests holds, so a
/// rank sums the bands above and counts only inside its own.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    /// <summary>
    /// A band is best &gt;&gt; 6, so a best of 130 lies in band 2, which holds 128 to 191. The
    /// three triggers keep n right whichever statement changes scores; a rise within one band, such
    /// as 130 to 150, leaves the counts alone. The shift by 6 is repeated in bandsFromScoresSql and
    /// rankSql and must stay the same in all three.
    /// </summary>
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
        CREATE TABLE IF NOT EXISTS bands (
            game TEXT NOT NULL,
            band INTEGER NOT NULL,
            n INTEGER NOT NULL,
            PRIMARY KEY (game, band)
        ) WITHOUT ROWID;
        CREATE TRIGGER IF NOT EXISTS scores_added AFTER INSERT ON scores BEGIN
            INSERT INTO bands (game, band, n) VALUES (new.game, new.best >> 6, 1) ON CONFLICT (game, band) DO UPDATE SET n = n + 1;
        END;
        CREATE TRIGGER IF NOT EXISTS scores_removed AFTER DELETE ON scores BEGIN
            UPDATE bands SET n = n - 1 WHERE game = old.game AND band = old.best >> 6;
        END;
        CREATE TRIGGER IF NOT EXISTS scores_moved AFTER UPDATE OF best ON scores WHEN old.best >> 6 <> new.best >> 6 BEGIN
            UPDATE bands SET n = n - 1 WHERE game = old.game AND band = old.best >> 6;
            INSERT INTO bands (game, band, n) VALUES (new.game, new.best >> 6, 1) ON CONFLICT (game, band) DO UPDATE SET n = n + 1;
        END;
        """;

    // A file from before the bands were kept gets them counted once.
    private const string bandsFromScoresSql = """
        DELETE FROM bands;
        INSERT INTO bands (game, band, n) SELECT game, best >> 6, COUNT(*) FROM scores GROUP BY game, best >> 6;
        PRAGMA user_version = 1;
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

    /// <summary>
    /// Used for a score of 0. It never inserts, so a player without an entry gets no row back,
    /// which is how the caller learns there is none.
    /// </summary>
    private const string renameSql = "UPDATE scores SET name = $name WHERE game = $game AND device = $device RETURNING best, reached";

    /// <summary>
    /// The columns are read by position in Session.ReportAsync, so their order matters.
    /// </summary>
    private const string entrySql = "SELECT best, reached, name FROM scores WHERE game = $game AND device = $device";

    /// <summary>
    /// For a best of 130 this sums the bands above 2 and then counts the entries from 131 to 191,
    /// as ((130 &gt;&gt; 6) + 1) &lt;&lt; 6 is 192. Equal bests are not counted, so ties get the
    /// same rank.
    /// </summary>
    private const string rankSql = """
        SELECT (SELECT COALESCE(SUM(n), 0) FROM bands WHERE game = $game AND band > $best >> 6)
             + (SELECT COUNT(*) FROM scores WHERE game = $game AND best > $best AND best < (($best >> 6) + 1) << 6)
        """;

    /// <summary>
    /// Runs the board order backwards, so that LIMIT keeps the entries nearest to the player; they
    /// come back nearest first, not best first. The seemingly spare best &gt;= $best gives the
    /// index a plain range to start from, which the OR alone would not.
    /// </summary>
    private const string aboveSql = """
        SELECT name, best FROM scores
        WHERE game = $game AND best >= $best AND (best > $best OR reached < $reached OR (reached = $reached AND device > $device))
        ORDER BY best, reached DESC, device LIMIT $limit
        """;

    /// <summary>
    /// The mirror of aboveSql, in board order, so again nearest first. The two conditions and the
    /// index must follow the same order, or entries with equal bests would be missed or shown
    /// twice.
    /// </summary>
    private const string belowSql = """
        SELECT name, best FROM scores
        WHERE game = $game AND best <= $best AND (best < $best OR reached > $reached OR (reached = $reached AND device < $device))
        ORDER BY best DESC, reached, device DESC LIMIT $limit
        """;

    private const string topSql = "SELECT name, best FROM scores WHERE game = $game ORDER BY best DESC, reached, device DESC LIMIT $limit";

    private readonly string connectionString;
    /// <summary>
    /// Grows to the largest number of sessions ever in use at once; they stay open until Dispose.
    /// </summary>
    private readonly ConcurrentBag<Session> idle = new();

    // SQLite takes one writer at a time; queueing here is cheaper than its busy-retry loop, and waiting for it holds no thread.
    private readonly SemaphoreSlim writeGate = new(1, 1);

    // Reports that change a row queue for one writer, which commits all that are waiting in one transaction: under load
    // a commit serves many requests, and no request holds the write lock while it waits for a processor.
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writer;

    private sealed record PendingWrite(Report Report, TaskCompletionSource<Written> Done);

    /// <summary>
    /// The default value, with Found false, stands for a player without an entry.
    /// </summary>
    private readonly record struct Written(bool Found, long Best, long Reached);

    public SqliteScoreStore(string path)
    {
        // The bag of idle sessions already reuses connections, so the library's own pool is off
        // and disposing a session really closes its connection.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString();
        // SQLite creates a missing file but not a missing directory.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var c = new SqliteConnection(connectionString);
        c.Open();
        using SqliteCommand wal = c.CreateCommand();
        // SQLite cannot change to the write-ahead log inside a transaction, so this comes before
        // BeginTransaction. The mode lets readers go on while a batch is being written.
        wal.CommandText = "PRAGMA journal_mode = WAL;";
        wal.ExecuteNonQuery();
        using SqliteTransaction tx = c.BeginTransaction();
        using SqliteCommand schema = c.CreateCommand();
        schema.Transaction = tx;
        schema.CommandText = schemaSql;
        schema.ExecuteNonQuery();
        schema.CommandText = "PRAGMA user_version";
        // A new file also starts at version 0; the count then runs over an empty table and only
        // sets the version. Tables, counts and version commit together, so an interrupted start
        // leaves none of them half done.
        if (Convert.ToInt64(schema.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) < 1)
        {
            schema.CommandText = bandsFromScoresSql;
            schema.ExecuteNonQuery();
        }
        tx.Commit();
        // Started last, because the loop's session prepares its statements against the tables just
        // committed.
        writer = Task.Run(WriteLoop);
    }

    /// <summary>
    /// The column holds 64-bit integers, so the int of a report is the only limit.
    /// </summary>
    public int MaxScore => int.MaxValue;

    public async Task<Standing> ReportAsync(Report report, CancellationToken cancel = default)
    {
        Session s = Rent();
        try
        {
            // Write is handed in so that the session can queue a change without knowing the
            // channel. The session stays rented during that wait, as its reads go on afterwards.
            return await s.ReportAsync(report, Write).ConfigureAwait(false);
        }
        finally
        {
            idle.Add(s);
        }
    }

    public async Task<bool> RemoveAsync(string game, string device, CancellationToken cancel = default)
    {
        Session s = Rent();
        // This delete does not pass through the channel, so it must take the gate to keep clear of
        // WriteLoop.
        await writeGate.WaitAsync(CancellationToken.None).ConfigureAwait(false);
        try
        {
            using SqliteCommand cmd = s.Connection.CreateCommand();
            cmd.CommandText = "DELETE FROM scores WHERE game = $game AND device = $device";
            cmd.Parameters.AddWithValue("$game", game);
            cmd.Parameters.AddWithValue("$device", device);
            // Without a matching row nothing is deleted and the answer is false; with one, the
            // scores_removed trigger lowers its band in the same statement.
            return cmd.ExecuteNonQuery() > 0;
        }
        finally
        {
            writeGate.Release();
            idle.Add(s);
        }
    }

    /// <summary>
    /// All or nothing: a cancel or an error partway leaves the transaction uncommitted, and
    /// disposing it rolls back every player. The gate is held throughout, so reports that change a
    /// row wait until the whole list is in. A device listed twice keeps its higher score and its
    /// later name.
    /// </summary>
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

    /// <summary>
    /// Touches no table and takes no gate, so a long batch or seeding does not hold it up.
    /// </summary>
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
        // Completing the channel refuses new reports but lets WriteLoop finish those already
        // queued; it then leaves its loop and closes its session. The wait comes before the gate
        // is disposed because the loop still releases it. Only sessions back in the bag are
        // closed, so requests should have ended by now.
        writes.Writer.TryComplete();
        writer.Wait(TimeSpan.FromSeconds(10));
        while (idle.TryTake(out Session? s)) s.Dispose();
        writeGate.Dispose();
    }

    private Task<Written> Write(Report report)
    {
        // Without this option SetResult could run the waiting request's remaining work right on
        // the writer loop, with the gate still held.
        var done = new TaskCompletionSource<Written>(TaskCreationOptions.RunContinuationsAsynchronously);
        // An unbounded channel refuses an item only once it is completed, which Dispose does.
        if (!writes.Writer.TryWrite(new PendingWrite(report, done))) done.SetException(new ObjectDisposedException(nameof(SqliteScoreStore)));
        return done.Task;
    }

    private async Task WriteLoop()
    {
        using var session = new Session(connectionString);
        var batch = new List<PendingWrite>();
        while (await writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            // The gate is taken before the batch is filled, so reports that arrive during the wait
            // still join it. One batch takes at most 512: of 600 waiting, 88 are left for the next
            // round, and the gate is free for others in between.
            await writeGate.WaitAsync().ConfigureAwait(false);
            try
            {
                while (batch.Count < 512 && writes.Reader.TryRead(out PendingWrite? w)) batch.Add(w);
                Written[] results = session.Write(batch.Select(b => b.Report).ToList());
                // Answered only once committed: no one is told of a best that a crash could still take back.
                for (int k = 0; k < batch.Count; k++) batch[k].Done.SetResult(results[k]);
            }
            catch (Exception e)
            {
                // The batch rolled back; its requests fail (the service answers 503) and the loop goes on for the next.
                foreach (PendingWrite w in batch) w.Done.TrySetException(e);
            }
            finally
            {
                writeGate.Release();
                batch.Clear();
            }
        }
    }

    /// <summary>
    /// Opens a connection and prepares its statements when no session is idle. The caller owns the
    /// session until it puts it back, which it does in a finally block.
    /// </summary>
    private Session Rent() => idle.TryTake(out Session? s) ? s : new Session(connectionString);

    /// <summary>One open connection with its statements prepared; used by one request at a time.</summary>
    private sealed class Session : IDisposable
    {
        private readonly SqliteCommand entry, upsert, rename, rank, above, below, top;

        public Session(string connectionString)
        {
            Connection = new SqliteConnection(connectionString);
            Connection.Open();
            // This setting belongs to the connection and not to the file, so each session has to
            // make it.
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

        /// <summary>
        /// Reads the kept entry, queues a write only if the report changes something, then reads
        /// rank and neighbours using the values that came back.
        /// </summary>
        public async Task<Standing> ReportAsync(Report r, Func<Report, Task<Written>> write)
        {
            long best = 0, reached = 0;
            bool found, current;
            // Most reports repeat the best and name already kept: those need no write, and so no wait for the writer.
            Set(entry, ("$game", r.Game), ("$device", r.Device));
            // The reader is closed before the write is awaited; left open, it would hold the
            // connection to the old state of the file, and the reads below would miss the new row.
            using (SqliteDataReader row = entry.ExecuteReader())
            {
                found = row.Read();
                // With 500 kept for "Ann", a report of 400 by "Ann" needs no write, but 400 by
                // "Bob" does, for the name. Without an entry, only a score of 0 has nothing to
                // write.
                current = found ? row.GetInt64(0) >= r.Score && row.GetString(2) == r.Name : r.Score == 0;
                if (found)
                {
                    best = row.GetInt64(0);
                    reached = row.GetInt64(1);
                }
            }
            if (!current)
            {
                // The row may have changed since it was read, so the writer's values replace those
                // from above, Found included.
                Written w = await write(r).ConfigureAwait(false);
                (found, best, reached) = (w.Found, w.Best, w.Reached);
            }
            if (!found)
            {
                // As many rows as a full window has: 9 when Around is 4.
                Set(top, ("$game", r.Game), ("$limit", 2 * r.Around + 1));
                return new Standing(0, 0, Rows(top));
            }
            Set(rank, ("$game", r.Game), ("$best", best));
            // COALESCE turns the sum over no bands into 0, so the result is never null and the
            // cast holds.
            long higher = (long)rank.ExecuteScalar()!;
            // Twice Around on each side, 8 for 4, so that one side alone has enough rows for a
            // full window when the player is at the top or the bottom.
            Set(above, ("$game", r.Game), ("$best", best), ("$reached", reached), ("$device", r.Device), ("$limit", 2 * r.Around));
            Set(below, ("$game", r.Game), ("$best", best), ("$reached", reached), ("$device", r.Device), ("$limit", 2 * r.Around));
            var me = new Entry(r.Name, (int)best);
            // With three entries higher the rank is 4; two players tied there both get 4, and the
            // next gets 6.
            return new Standing((int)best, (int)(higher + 1), Window.Around(Rows(above), me, Rows(below), r.Around));
        }

        /// <summary>The reports that change rows, in one transaction; for each, whether it has an entry and its best and moment.</summary>
        public Written[] Write(IReadOnlyList<Report> reports)
        {
            var results = new Written[reports.Count];
            using SqliteTransaction tx = Connection.BeginTransaction();
            // The library refuses to run a command that does not carry its connection's open
            // transaction. Both are cleared in the finally block, so no finished transaction stays
            // on them for the next batch.
            upsert.Transaction = rename.Transaction = tx;
            try
            {
                for (int k = 0; k < reports.Count; k++)
                {
                    // Reports run in queue order and results[k] belongs to reports[k]. A later
                    // report of the same device already sees what an earlier one in the batch
                    // wrote.
                    Report r = reports[k];
                    SqliteCommand write = r.Score > 0 ? upsert : rename;
                    // renameSql has no $score or $reached; Set passes over them, so one call
                    // serves both statements.
                    Set(write, ("$game", r.Game), ("$device", r.Device), ("$name", r.Name), ("$score", r.Score), ("$reached", r.Reached));
                    using SqliteDataReader row = write.ExecuteReader();
                    results[k] = row.Read() ? new Written(true, row.GetInt64(0), row.GetInt64(1)) : default;
                }
                tx.Commit();
            }
            finally
            {
                upsert.Transaction = rename.Transaction = null;
            }
            return results;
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
            // Only these three names are bound as text; a new text parameter must be added here,
            // or it is typed as an integer.
            foreach (string n in names) c.Parameters.Add(n, n is "$game" or "$device" or "$name" ? SqliteType.Text : SqliteType.Integer);
            c.Prepare();
            return c;
        }

        /// <summary>
        /// Skips names the statement lacks. A parameter left out keeps its value from the previous
        /// run, so callers must give all that the statement uses.
        /// </summary>
        private static void Set(SqliteCommand c, params (string Name, object Value)[] values)
        {
            foreach ((string name, object value) in values)
            {
                if (c.Parameters.Contains(name)) c.Parameters[name].Value = value;
            }
        }

        /// <summary>
        /// Expects name and best as the first two columns, as in aboveSql, belowSql and topSql, and
        /// keeps the order of the query.
        /// </summary>
        private static List<Entry> Rows(SqliteCommand c)
        {
            var rows = new List<Entry>();
            using SqliteDataReader r = c.ExecuteReader();
            while (r.Read()) rows.Add(new Entry(r.GetString(0), (int)r.GetInt64(1)));
            return rows;
        }
    }
}
