using System.Globalization;
using System.Text;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Tests;

/// <summary>A game played with real X input in the window, recorded, and replayed headless to the same saved game.</summary>
public sealed class WindowReplayTest : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), $"tessera-replay-{Guid.NewGuid():N}");

    [SkippableFact]
    public void A_game_recorded_in_the_window_replays_headless_to_the_same_game()
    {
        string xvfbRun = WindowTools.Require("xvfb-run", "xvfb");
        WindowTools.Require("xdotool", "xdotool");
        // The pointer's path for two drags, as a headless run with the same window size writes it.
        string path = Path.Combine(work, "path.txt");
        ProgramRunner.Result headless = ProgramRunner.Run(null, [], ["--headless", "--seed", "11", "--size", "540x960", "--data-dir", Folder("path"),
            "--record", path, "--script", "-"], "wait 2\nmode 8\nwait 5\ndrag 0 2 3\nwait 1\ndrag 1 5 1\n", TimeSpan.FromSeconds(60));
        Assert.True(headless.ExitCode == 0, headless.Errors);

        // Played in the window with a seed the program picks, then ended as a terminal would end it.
        string record = Path.Combine(work, "played.txt");
        string program = string.Join(' ', ProgramRunner.ProgramCommand().Select(Quote));
        string session = $"""
            {program} --size 540x960 --data-dir {Quote(Folder("window"))} --record {Quote(record)} &
            pid=$!
            w=$(xdotool search --sync --onlyvisible --name '^Tessera$' | head -n 1)
            sleep 1
            {XdotoolSteps(File.ReadAllLines(path))}
            sleep 1
            kill -TERM $pid
            wait $pid
            """;
        ProgramRunner.Result window = ProgramRunner.Run(xvfbRun, ["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", session], [], "",
            TimeSpan.FromSeconds(120), includeProgram: false);
        Assert.True(window.ExitCode == 0 && !window.TimedOut, $"window run: exit {window.ExitCode}\n{window.Errors}");
        string[] recorded = File.ReadAllLines(record);
        Assert.StartsWith("seed ", recorded[0]);
        Assert.Equal("size 540 960", recorded[1]);

        ProgramRunner.Result replay = ProgramRunner.Run(null, [], ["--headless", "--data-dir", Folder("replay"), "--script", record], "",
            TimeSpan.FromSeconds(60));
        Assert.True(replay.ExitCode == 0, replay.Errors);

        string played = SavedGame("window");
        Assert.Contains("\"score\": ", played);
        Assert.DoesNotContain("\"score\": 0,", played);
        Assert.Equal(played, SavedGame("replay"));
    }

    /// <summary>A data folder of a player who has finished the tutorial.</summary>
    private string Folder(string name)
    {
        string dir = Path.Combine(work, name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.txt"), "Tavroskblock_pelmor_help : 4 : System.Int32");
        return dir;
    }

    private string SavedGame(string folder) => new FilePreferenceStore(Path.Combine(work, folder, "prefs.txt")).GetString("MapData0808", "");

    /// <summary>The recorded touches as mouse actions in the window, with waits doubled and long holds, so that a slow
    /// machine still shows the menu before the press and finishes each pick-up before the piece moves.</summary>
    private static string XdotoolSteps(IEnumerable<string> lines)
    {
        var steps = new StringBuilder();
        foreach (string line in lines)
        {
            string[] w = line.Split(' ');
            string at = w.Length >= 4 ? $"{Pixel(w[2])} {Pixel(w[3])}" : "";
            string? step = (w[0], w.Length > 1 ? w[1] : "") switch
            {
                ("wait", _) => $"sleep {(2 * double.Parse(w[1], CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture)}",
                ("touch", "down") => $"xdotool mousemove --window \"$w\" {at} mousedown 1 sleep 0.4",
                ("touch", "move") => $"xdotool mousemove --window \"$w\" {at} sleep 0.03",
                ("touch", "up") => "xdotool sleep 0.3 mouseup 1",
                _ => null,
            };
            if (step != null) steps.AppendLine(step);
        }
        return steps.ToString();
    }

    private static string Pixel(string v) => ((int)Math.Round(double.Parse(v, CultureInfo.InvariantCulture))).ToString(CultureInfo.InvariantCulture);

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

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
