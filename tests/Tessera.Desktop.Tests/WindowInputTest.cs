namespace Tessera.Desktop.Tests;

/// <summary>Real X input into the real window: what the player does must reach the game, shown by the input recording.</summary>
public sealed class WindowInputTest : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), $"tessera-input-{Guid.NewGuid():N}");

    public WindowInputTest()
    {
        Directory.CreateDirectory(work);
    }

    [SkippableFact]
    public void A_click_shorter_than_a_frame_and_quick_keys_are_not_lost_and_quitting_keeps_the_window_place()
    {
        string xvfbRun = WindowTools.Require("xvfb-run", "xvfb");
        WindowTools.Require("xdotool", "xdotool");
        string record = Path.Combine(work, "input.txt");
        string program = string.Join(' ', ProgramRunner.ProgramCommand().Select(Quote));
        // xdotool's click and key send press and release back to back, so both land inside one frame.
        // The back key on the first screen ends the game, which ends the run.
        string session = $"""
            {program} --data-dir {Quote(Path.Combine(work, "data"))} --record {Quote(record)} &
            w=$(xdotool search --sync --onlyvisible --name '^Tessera$' | head -n 1)
            xdotool mousemove --window "$w" 270 300 click 1 key q key Escape
            wait
            """;

        ProgramRunner.Result run = ProgramRunner.Run(xvfbRun, ["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", session], [], "",
            TimeSpan.FromSeconds(60), includeProgram: false);

        string[] lines = File.Exists(record) ? File.ReadAllLines(record) : [];
        // All of it may land in one frame, and the game may end in that frame, before the touch is seen to end.
        string[] wanted = ["mouse down 270 300", "key q", "key back"];
        Assert.True(wanted.All(lines.Contains), $"recorded:\n{string.Join('\n', lines)}\n{run.Errors}");
        Assert.False(run.TimedOut, $"the back key on the first screen did not end the game\n{run.Errors}");
        Assert.Equal(0, run.ExitCode);
        // Quitting from the menu keeps the window's place as a window close does.
        string store = Path.Combine(work, "data", "keyvalues.json");
        Assert.True(File.Exists(store) && File.ReadAllText(store).Contains("\"window\"", StringComparison.Ordinal), $"no window place kept\n{run.Errors}");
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

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";
}
