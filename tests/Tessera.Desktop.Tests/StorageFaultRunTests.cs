namespace Tessera.Desktop.Tests;

/// <summary>The built program on a data folder that fails it: it plays on, says so once, and keeps what it had.</summary>
public sealed class StorageFaultRunTests : IDisposable
{
    // Without a readable store every start is a new player's: the tutorial's four boards, then moves of play.
    private const string game = "wait 2\nmode 8\nwait 5\ndrag 1 5 3\nwait 1.5\ndrag 1 6 5\nwait 1.5\ndrag 1 5 4\nwait 1.5\ndrag 0 1 3\nwait 1.5\n"
        + "drag 1 4 0\nwait 1\nbackground 1\nkey back\nwait 0.5\nclick home\nwait 3\n";

    private readonly string work = Path.Combine(Path.GetTempPath(), $"tessera-faults-{Guid.NewGuid():N}");

    public StorageFaultRunTests() => Directory.CreateDirectory(work);

    [Fact]
    public void A_full_disk_neither_stops_the_game_nor_floods_standard_error()
    {
        // Every log write fails as on a full disk; every save fails on the folder in the preference file's place.
        File.CreateSymbolicLink(Path.Combine(work, "tessera.log"), "/dev/full");
        Directory.CreateDirectory(Path.Combine(work, "prefs.txt"));

        ProgramRunner.Result run = Headless(work, game);

        Assert.Equal(0, run.ExitCode);
        Assert.Single(Lines(run.Errors), l => l.StartsWith("Cannot write log file", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(work, "prefs.txt")));
    }

    [Fact]
    public void A_log_that_cannot_be_opened_is_said_once_and_the_game_plays()
    {
        Directory.CreateDirectory(Path.Combine(work, "tessera.log"));

        ProgramRunner.Result run = Headless(work, game);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("Cannot open log file", Assert.Single(Lines(run.Errors))[..20]);
        Assert.Contains("MapData0808 : ", File.ReadAllText(Path.Combine(work, "prefs.txt")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_gives_a_game_on_defaults_that_keeps_nothing()
    {
        string blocker = Path.Combine(work, "file");
        File.WriteAllText(blocker, "not a folder");
        // A temporary folder of its own, so other runs on the machine cannot change what is counted in it.
        string temp = Directory.CreateDirectory(Path.Combine(work, "tmp")).FullName;

        ProgramRunner.Result run = Headless(Path.Combine(blocker, "data"), game + "dump -\n", new Dictionary<string, string> { ["TMPDIR"] = temp });

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("keeping nothing", Assert.Single(Lines(run.Errors)));
        Assert.Contains("\"scene\":\"Menu\"", run.Output);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    [Fact]
    public void The_log_keeps_its_last_megabyte_in_two_files()
    {
        string log = Path.Combine(work, "tessera.log");
        File.WriteAllText(log, new string('x', 1024 * 1024) + "\n");
        File.WriteAllText(log + ".1", "older");

        Assert.Equal(0, Headless(work, "wait 0.5\n").ExitCode);

        Assert.Equal(1024 * 1024 + 1, new FileInfo(log + ".1").Length);
        Assert.Contains("Tessera starting", File.ReadAllText(log));
        Assert.True(new FileInfo(log).Length < 10_000);
    }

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

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static ProgramRunner.Result Headless(string dataDir, string script, IReadOnlyDictionary<string, string>? environment = null) =>
        ProgramRunner.Run(null, [], ["--headless", "--seed", "4", "--data-dir", dataDir, "--script", "-"], script, TimeSpan.FromSeconds(60),
            environment: environment);
}
