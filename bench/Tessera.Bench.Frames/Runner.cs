/*
 * Drives a whole benchmark session and reports it as a Markdown table. RunAll makes one work
 * folder, has a child process prepare saved data there, then records a frame log per scene and
 * alternates game and bare runs over it. First-start, late-play and headless runs follow, and
 * Table turns the collected figures into rows. Every process goes through Child, which returns
 * null only for a non-zero exit code; RunAll answers that with 1 and writes no table. The order
 * matters: the log must exist before the bare side can replay it, and the recording run comes
 * before the measured ones that share its cache.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessera.Bench.Frames;

/// <summary>
/// Runs the game and the bare replay alternately on each scene, in child processes of their own, and writes
/// the table of both sides and their ratios.
/// </summary>
internal static class Runner
{
    /// <summary>
    /// Warm and Frames are frame counts, not times: at 60 frames a second, 480 is 8 s. The bare
    /// side is given only Warm, because the frames it replays come from the log.
    /// </summary>
    private sealed record Scene(string Name, int Warm, int Frames);

    // Warm-up covers the board coming in and the saved game loading (2.2 s after the game scene starts), so a
    // scene measures its steady state.
    private static readonly Scene[] scenes = [new("menu", 60, 300), new("game", 480, 300), new("drag", 480, 600)];

    /// <summary>
    /// StartupMs is NaN when the child never printed its first-frame line.
    /// </summary>
    private sealed record Run(FrameResult Result, double StartupMs);

    /// <summary>
    /// Returns 0 once the table is written and 1 as soon as a child fails. Rounds must be at least
    /// 1: drawCalls is filled only inside the round loop, and Table looks its scenes up by key.
    /// </summary>
    public static int RunAll(string bareExe, string output, int rounds)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        // The process id keeps two sessions running at once out of each other's folder.
        string work = Path.Combine(Path.GetTempPath(), $"tessera-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        try
        {
            // This folder is a template: later runs play on copies of it, so each starts from the
            // same saved data.
            string prepared = Path.Combine(work, "prepared");
            if (Child(self, ["prepare", prepared, "10"], out _) == null) return 1;
            // One cache for every scene run, as a player has one: the first recording run fills it.
            string cache = Path.Combine(work, "cache");
            var game = new Dictionary<string, List<Run>>();
            var bare = new Dictionary<string, List<Run>>();
            var drawCalls = new Dictionary<string, double>();
            foreach (Scene s in scenes)
            {
                string log = Path.Combine(work, s.Name + ".tfl");
                // Number 0 is the recording run and 1 to rounds are the measured ones. A number
                // must not be used twice in a scene, since CopyFolder does not overwrite files.
                string Fresh(int k)
                {
                    string dir = Path.Combine(work, $"{s.Name}-{k}");
                    CopyFolder(prepared, dir);
                    return dir;
                }
                Console.WriteLine($"scene {s.Name}: recording the frame log");
                // The extra last argument names the log to write. The figures of this run are
                // dropped, so the cost of recording and of filling the cache stays out of the
                // table.
                if (Child(self, ["game", s.Name, Fresh(0), cache, Arg(s.Warm), Arg(s.Frames), log], out _) == null) return 1;
                game[s.Name] = new();
                bare[s.Name] = new();
                for (int k = 1; k <= rounds; k++)
                {
                    Console.WriteLine($"scene {s.Name}: round {k} of {rounds}");
                    // Both sides run back to back within a round, so a slow drift in the machine's
                    // load falls on both rather than on one.
                    Run? g = Child(self, ["game", s.Name, Fresh(k), cache, Arg(s.Warm), Arg(s.Frames)], out _);
                    Run? b = Child(bareExe, [log, Arg(GameSide.Width), Arg(GameSide.Height), Arg(s.Warm)], out _);
                    if (g == null || b == null) return 1;
                    game[s.Name].Add(g);
                    bare[s.Name].Add(b);
                    // Taken from the replay of the log; each round overwrites it, so the last
                    // round's value stands.
                    drawCalls[s.Name] = b.Result.DrawCalls;
                }
                File.Delete(log);
            }
            // The first start of a build: nothing kept yet, so the art and the sounds are made while the window opens.
            var firstStarts = new List<Run>();
            for (int k = 1; k <= rounds; k++)
            {
                Console.WriteLine($"first start: round {k} of {rounds}");
                string dir = Path.Combine(work, $"first-{k}");
                CopyFolder(prepared, dir);
                // The cache path lies inside the run's own new folder, so each round starts
                // without one. No warm-up and a single frame are enough, as only StartupMs is read
                // from these runs.
                Run? g = Child(self, ["game", "menu", dir, Path.Combine(dir, "cache"), "0", "1"], out _);
                if (g == null) return 1;
                firstStarts.Add(g);
            }
            // The same play 40 s on: what a frame costs once the game has met most of what play does (a wave bigger
            // than the pools were filled for, the first of a kind of sound), which the scene's own window may still meet.
            Console.WriteLine("drag later in play");
            string settledDir = Path.Combine(work, "drag-settled");
            CopyFolder(prepared, settledDir);
            Run? settled = Child(self, ["game", "drag", settledDir, cache, Arg(settledWarm), Arg(settledFrames)], out _);
            if (settled == null) return 1;
            // A single run of the headless games moves by a quarter with the machine's other work: the median of three.
            var headlessRuns = new List<string>();
            for (int k = 0; k < 3; k++)
            {
                if (Child(self, ["headless", Path.Combine(work, $"headless-{k}"), "200000"], out string line) == null) return 1;
                headlessRuns.Add(line);
            }
            // Sorts by the second word of each line, and index 1 of three is the median: 90000,
            // 120000 and 110000 give the 110000 line. The whole line is kept, so its other figures
            // belong to the same run. A line with fewer than two words counts as 0. The index must
            // follow the run count if that changes.
            string headless = headlessRuns.OrderBy(l => l.Split(' ') is [_, string fps, ..] ? double.Parse(fps, CultureInfo.InvariantCulture) : 0).ElementAt(1);
            string table = Table(game, bare, drawCalls, firstStarts, settled, headless);
            File.WriteAllText(output, table);
            Console.WriteLine(table);
            return 0;
        }
        finally
        {
            // Runs after the early returns too, so a failed session also leaves no folder behind.
            Directory.Delete(work, recursive: true);
        }
    }

    private static string Arg(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs one child to its end; its figures and the time from its start to its first frame.</summary>
    private static Run? Child(string exe, string[] args, out string lastLine)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        var lines = new List<string>();
        // NaN means not seen yet, which lets the handler keep only the first matching line.
        double first = double.NaN;
        // Taken before the process is created, so the start-up time includes process creation and
        // runtime loading.
        long start = Stopwatch.GetTimestamp();
        using var p = new Process { StartInfo = info };
        // Output handlers run on other threads, hence the locks. A null Data marks the end of the
        // stream, not an empty line.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines)
            {
                if (e.Data == FrameResult.FirstFrame && double.IsNaN(first)) first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                lines.Add(e.Data);
            }
        };
        var errors = new StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };
        p.Start();
        // Both streams must be drained while the child runs: a child blocked on a full pipe would
        // never exit, and the wait below would never end.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // This overload, without a timeout, also waits until both redirected streams have been
        // read to their end, so no late line is missed.
        p.WaitForExit();
        lock (lines)
        {
            lastLine = lines.Count > 0 ? lines[^1] : "";
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"{Path.GetFileName(exe)} {string.Join(' ', args)} failed with exit code {p.ExitCode}");
                lock (errors) Console.Error.Write(errors.ToString());
                return null;
            }
            // The last line that parses wins. A successful child without such a line gets zeros
            // instead of null, so callers can treat null as failure alone.
            FrameResult? result = lines.Select(FrameResult.Parse).LastOrDefault(r => r != null);
            return new Run(result ?? new FrameResult(0, 0, 0, 0, 0, 0, 0, 0), first);
        }
    }

    /// <summary>
    /// Copies top-level files only, not subfolders, and throws if a file already exists in the
    /// target.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    private static double Median(IEnumerable<double> values) => Meter.Quantile(values.ToList(), 0.5);

    /// <summary>
    /// At 60 frames a second this is 40 s of play; the table labels the measured span as frames
    /// 2,400 to 3,600.
    /// </summary>
    private const int settledWarm = 2400;
    private const int settledFrames = 1200;

    private static string Table(Dictionary<string, List<Run>> game, Dictionary<string, List<Run>> bare, Dictionary<string, double> drawCalls, List<Run> firstStarts, Run settled, string headless)
    {
        var t = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        t.AppendLine("| measure | Tessera | bare | ratio | goal |");
        t.AppendLine("|---|---|---|---|---|");
        // A NaN on the bare side leaves its cell blank. The ratio appears only when b is above 0,
        // a test NaN fails as well: 1.2 against 1.0 prints 1.20x.
        void Row(string measure, double g, double b, string format, string unit, string goal, bool ratio = true)
        {
            string gs = g.ToString(format, ci) + unit;
            string bs = double.IsNaN(b) ? "" : b.ToString(format, ci) + unit;
            string rs = ratio && b > 0 ? (g / b).ToString("0.00", ci) + "x" : "";
            t.AppendLine(ci, $"| {measure} | {gs} | {bs} | {rs} | {goal} |");
        }
        // The median across rounds of one figure per run, so a p99 row shows the median of the
        // runs' p99s, not a p99 over pooled frames.
        double M(Dictionary<string, List<Run>> side, string scene, Func<Run, double> pick) => Median(side[scene].Select(pick));
        foreach ((string scene, string label) in new[] { ("drag", "drag + clearing wave, busy board"), ("game", "idle game"), ("menu", "idle menu") })
        {
            Row($"main-thread CPU per frame, {label} (median, without EndDrawing)", M(game, scene, r => r.Result.MedianMs), M(bare, scene, r => r.Result.MedianMs), "0.000", " ms", "≤ 1.3x");
            Row($"same, p99", M(game, scene, r => r.Result.P99Ms), M(bare, scene, r => r.Result.P99Ms), "0.000", " ms", "");
        }
        Row("draw calls (texture switches + 1) per frame, drag on a busy board", drawCalls["drag"], double.NaN, "0", "", "≤ 8", ratio: false);
        // Here the two value columns hold two scenes, idle game and idle menu, instead of two
        // sides, so a ratio would mean nothing.
        Row("draw calls per frame, idle game / idle menu", drawCalls["game"], drawCalls["menu"], "0", "", "", ratio: false);
        var all = new[] { "menu", "game", "drag" };
        // Start-up does not depend on one scene's rounds here: all three are pooled, so 5 rounds
        // give 15 samples. The same bare figure is the baseline for the first-start row.
        double bareStart = Median(all.SelectMany(s => bare[s]).Select(r => r.StartupMs));
        Row("start-up to the first frame", Median(all.SelectMany(s => game[s]).Select(r => r.StartupMs)), bareStart, "0", " ms", "≤ 1.3x");
        Row("same, first start of a build (art and sounds not yet in the cache)", Median(firstStarts.Select(r => r.StartupMs)), bareStart, "0", " ms", "");
        Row("peak RSS at the first frame", Median(all.SelectMany(s => game[s]).Select(r => r.Result.RssFirstMb)), Median(all.SelectMany(s => bare[s]).Select(r => r.Result.RssFirstMb)), "0", " MB", "≤ 1.5x");
        Row("peak RSS at the end of the drag scene (18 s of play)", M(game, "drag", r => r.Result.RssEndMb), M(bare, "drag", r => r.Result.RssEndMb), "0", " MB", "≤ 1.5x");
        foreach ((string scene, string label, string goal) in new[] { ("drag", "drag frame", "< 256 B"), ("game", "idle game frame", "0 B"), ("menu", "idle menu frame", "0 B") })
        {
            Row($"managed bytes per {label} (mean)", M(game, scene, r => r.Result.BytesPerFrame), M(bare, scene, r => r.Result.BytesPerFrame), "0", " B", goal, ratio: false);
            if (scene == "drag")
                Row($"same, later in play (frames {settledWarm:N0} to {settledWarm + settledFrames:N0} of the drag scene, one run)", settled.Result.BytesPerFrame, double.NaN, "0", " B", "", ratio: false);
        }
        Row("garbage collections in the drag scene (600 frames)", M(game, "drag", r => r.Result.Collections), M(bare, "drag", r => r.Result.Collections), "0", "", "", ratio: false);
        string[] h = headless.Split(' ');
        // Without the tag and at least six words both headless rows are left out. Word 1 is frames
        // per second and must be a whole number, 2 the moves, 3 the bytes per frame and 5 the
        // games.
        if (h.Length >= 6 && h[0] == "HEADLESS")
        {
            t.AppendLine(ci, $"| headless frames per second, bot games ({h[2]} moves in {h[5]} games, 200,000 frames of play; median of 3 runs) | {int.Parse(h[1], ci):N0} | | | ≥ 100,000 |");
            t.AppendLine(ci, $"| managed bytes per headless frame (mean) | {h[3]} B | | | |");
        }
        return t.ToString();
    }
}
