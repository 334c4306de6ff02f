using System.Text.Json;

namespace Tessera.Desktop.Tests;

/// <summary>The built program run headless, as scripts and CI use it.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), $"tessera-headless-{Guid.NewGuid():N}");

    [Theory]
    [InlineData("wait 0.5\n", 0)]
    [InlineData("key back\nwait 5\nbogus\n", 0)]
    [InlineData("wait 0.1\nbogus\nwait 1\n", 2)]
    [InlineData("wait soon\n", 2)]
    public void The_run_ends_with_the_script_or_the_game_and_a_bad_line_exits_2(string script, int exitCode)
    {
        ProgramRunner.Result run = Headless(script);

        Assert.False(run.TimedOut);
        Assert.Equal(exitCode, run.ExitCode);
        if (exitCode == 2) Assert.Contains("script line", run.Errors);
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
