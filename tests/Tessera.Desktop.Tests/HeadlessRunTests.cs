using System.Diagnostics;
using System.Text.Json;

namespace Tessera.Desktop.Tests;

/// <summary>The built program run headless, as scripts and CI use it.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), $"tessera-headless-{Guid.NewGuid():N}");

    [Theory]
    [InlineData("wait 0.5\n", 0, "")]
    [InlineData("key back\nwait 5\nbogus\n", 0, "")]
    [InlineData("wait 0.1\nbogus\nwait 1\n", 2, "script line 2")]
    [InlineData("wait soon\n", 2, "script line 1")]
    [InlineData("wait 0.1\ncapture a\0b.png\n", 2, "script line 2")]
    // The run is started with --seed 4: the same seed at the top agrees, another one does not.
    [InlineData("# recorded\nseed 4\nsize 540 960\nwait 0.1\n", 0, "")]
    [InlineData("seed 5\nwait 0.1\n", 2, "disagree")]
    [InlineData("wait 0.1\nseed 4\n", 2, "script line 2: seed is valid only before the first frame")]
    [InlineData("size 10 10\n", 2, "script line 1: size wants")]
    public void The_run_ends_with_the_script_or_the_game_and_a_bad_line_exits_2(string script, int exitCode, string error)
    {
        ProgramRunner.Result run = Headless(script);

        Assert.False(run.TimedOut);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(error, run.Errors);
    }

    [Fact]
    public void Standard_output_carries_only_what_the_script_writes()
    {
        ProgramRunner.Result run = Headless("wait 0.5\ndump -\n");

        Assert.Equal(0, run.ExitCode);
        using JsonDocument doc = JsonDocument.Parse(run.Output);
        Assert.Equal("Menu", doc.RootElement.GetProperty("scene").GetString());
        Assert.Contains("Tessera starting", File.ReadAllText(Path.Combine(work, "tessera.log")));
    }

    [SkippableTheory]
    [InlineData("quit")]
    [InlineData("end of script")]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task Every_way_out_keeps_the_game_as_a_window_close_does(string ending)
    {
        // A job started in the background of a shell ignores Ctrl+C, and so does every program it starts: rightly, so
        // there the interrupt cannot reach the game.
        Skip.If(ending == "INT" && InterruptIgnored(), "SIGINT is ignored by this test run, and so by the program it starts");
        // A running countdown shows whether the game was saved at the very end, not at some earlier moment.
        const string play = "wait 2\nmode 9\nwait 5\ndrag 0 0 0\nwait 3\ndump -\n";
        // A player past the tutorial and the time tips: a new one sees only the classic mode.
        Directory.CreateDirectory(work);
        File.WriteAllText(Path.Combine(work, "prefs.txt"), "Tavroskblock_pelmor_help : 4 : System.Int32 ; Tavroskblock_tip_time : True : System.Boolean");
        using Process process = StartHeadless();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        process.StandardInput.Write(play + (ending == "quit" ? "quit\n" : ""));
        process.StandardInput.Flush();
        if (ending is "quit" or "end of script") process.StandardInput.Close();
        string? dump = process.StandardOutput.ReadLine();
        if (dump == null) Assert.Fail(await errors);
        if (ending is "TERM" or "INT")
        {
            using var kill = Process.Start("kill", ["-s", ending, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }
        Assert.Equal(0, await ExitOf(process));

        double left = JsonDocument.Parse(dump).RootElement.GetProperty("clock").GetProperty("left").GetDouble();
        Assert.InRange(left, 100, 119);
        string prefs = File.ReadAllText(Path.Combine(work, "prefs.txt"));
        int at = prefs.IndexOf("MapData0808R : ", StringComparison.Ordinal);
        Assert.True(at >= 0, prefs);
        // Inside prefs.txt the record's colons are escaped.
        var saved = System.Text.RegularExpressions.Regex.Match(prefs[at..], @"""countTimeLeft""\\: ([0-9.]+)");
        Assert.True(saved.Success, prefs);
        Assert.Equal(left, double.Parse(saved.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static bool InterruptIgnored()
    {
        string? mask = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return mask != null && (Convert.ToUInt64(mask[7..].Trim(), 16) & (1UL << (2 - 1))) != 0;
    }

    [Fact]
    public async Task A_second_copy_on_a_folder_in_use_says_so_and_exits_1_and_a_stale_lock_blocks_nothing()
    {
        using Process first = StartHeadless();
        first.StandardInput.WriteLine("wait 0.1");
        first.StandardInput.WriteLine("dump -");
        first.StandardInput.Flush();
        Assert.NotNull(first.StandardOutput.ReadLine());

        ProgramRunner.Result second = Headless("wait 0.1\n");
        Assert.Equal(1, second.ExitCode);
        string line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("in use", line);

        // Killed outright, the first copy leaves its lock file behind; the system has released the lock itself.
        first.Kill();
        await first.WaitForExitAsync();
        Assert.True(File.Exists(Path.Combine(work, "tessera.lock")));
        Assert.Equal(0, Headless("wait 0.1\n").ExitCode);
    }

    private Process StartHeadless()
    {
        var start = new ProcessStartInfo { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        IReadOnlyList<string> command = ProgramRunner.ProgramCommand();
        start.FileName = command[0];
        foreach (string a in command.Skip(1).Concat(["--headless", "--seed", "4", "--data-dir", work, "--script", "-"])) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private static async Task<int> ExitOf(Process process)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("still running");
        }
        return process.ExitCode;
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

    private ProgramRunner.Result Headless(string script) =>
        ProgramRunner.Run(null, [], ["--headless", "--seed", "4", "--data-dir", work, "--script", "-"], script, TimeSpan.FromSeconds(60));
}
