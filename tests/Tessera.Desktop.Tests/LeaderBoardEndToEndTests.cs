/*
 * Plays the same short script twice on one data folder and reads the state the program dumps as
 * JSON. The first run starts from a best score planted in prefs.txt and must show it on the board.
 * That file is then deleted, so the second run can know the score only from what the embedded
 * server kept in the folder.
 */
using System.Text.Json;

namespace Tessera.Desktop.Tests;

/// <summary>The headless program with its built-in score server: the leaderboard a player sees, and the best the server keeps.</summary>
public sealed class LeaderBoardEndToEndTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), $"tessera-scores-e2e-{Guid.NewGuid():N}");

    /// <summary>
    /// The dump has to come after the waits, when the board has its rows, and before quit; it is
    /// what Run parses.
    /// </summary>
    private const string openBoard = "wait 1.8\nclick rank\nwait net\nwait 0.6\ndump -\nquit\n";

    private JsonElement Run()
    {
        ProgramRunner.Result run = ProgramRunner.Run(null, [], ["--headless", "--seed", "4", "--data-dir", work, "--scores", "embedded", "--script", "-"],
            openBoard, TimeSpan.FromSeconds(90));
        // Both checks carry the program's error output, so a failed run explains itself.
        Assert.False(run.TimedOut, run.Errors);
        Assert.True(run.ExitCode == 0, run.Errors);
        // Clone detaches the element from its document, so it can be returned on its own.
        return JsonDocument.Parse(run.Output).RootElement.Clone();
    }

    [Fact]
    public void The_rank_button_shows_the_player_on_the_board_and_the_server_keeps_the_best_for_the_next_run()
    {
        Directory.CreateDirectory(work);
        File.WriteAllText(Path.Combine(work, "prefs.txt"), "BEST0808 : 250 : System.Int32");

        JsonElement first = Run().GetProperty("leaderboard");
        Assert.True(first.GetProperty("list").GetBoolean());
        Assert.Equal(8, first.GetProperty("titleMode").GetInt32());
        JsonElement own = first.GetProperty("ownRow");
        Assert.Equal("#1", own.GetProperty("rank").GetString());
        Assert.Equal("250", own.GetProperty("score").GetString());
        // Single also proves that the player is listed once and that nobody else is on the board.
        JsonElement row = Assert.Single(first.GetProperty("rows").EnumerateArray());
        Assert.Equal(own.GetProperty("name").GetString(), row.GetProperty("name").GetString());
        Assert.Equal("250", row.GetProperty("score").GetString());

        // The same device without its local best: the server's answer brings it back.
        File.Delete(Path.Combine(work, "prefs.txt"));
        JsonElement second = Run();
        Assert.Equal(250, second.GetProperty("stored").GetProperty("BEST0808").GetInt32());
        Assert.Equal("#1", second.GetProperty("leaderboard").GetProperty("ownRow").GetProperty("rank").GetString());
    }

    /// <summary>
    /// The test framework makes a new instance for each test, so the folder removed here belongs to
    /// one test alone.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder does no harm.
        }
    }
}
