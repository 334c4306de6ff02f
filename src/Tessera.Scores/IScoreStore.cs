namespace Tessera.Scores;

/// <summary>
/// One player's report: the best of one game on one device, under a name, at a moment (seconds on the board's clock),
/// and how many entries to give back above and below the player. A score of 0 records nothing new: only the name of an
/// existing entry follows.
/// </summary>
public sealed record Report(string Game, string Device, string Name, int Score, long Reached, int Around);

/// <summary>One row of the board.</summary>
public readonly record struct Entry(string Name, int Score);

/// <summary>
/// Where a player stands after a report: the best on the board, the competition rank (ties share one; the next rank
/// skips) and the player's window of the board, the player included, best first. Without an entry: best and rank 0 and
/// the top of the board.
/// </summary>
public sealed record Standing(int Best, int Position, IReadOnlyList<Entry> Rows);

/// <summary>A player made up for load tests.</summary>
public readonly record struct SeedPlayer(string Device, string Name, int Score, long Reached);

/// <summary>
/// The boards, one per game. Entries order by best (high first), then the moment that best was first reached (early
/// first), then device (descending byte order); a best never goes down.
/// </summary>
public interface IScoreStore : IDisposable
{
    /// <summary>The highest best this store can keep.</summary>
    int MaxScore { get; }

    /// <summary>Records the report and answers the player's standing.</summary>
    Task<Standing> ReportAsync(Report report, CancellationToken cancel = default);

    /// <summary>Takes a player off a board; false when there was no entry.</summary>
    Task<bool> RemoveAsync(string game, string device, CancellationToken cancel = default);

    /// <summary>Adds many players at once, with the same never-lower rule as reports.</summary>
    Task SeedAsync(string game, IReadOnlyList<SeedPlayer> players, CancellationToken cancel = default);

    /// <summary>Whether the store answers at all (for the health check).</summary>
    Task<bool> PingAsync(CancellationToken cancel = default);
}
