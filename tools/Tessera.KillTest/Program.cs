using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Persistence;

namespace Tessera.KillTest;

/// <summary>
/// Starts the headless game on a data folder, plays saving moves through its script input and SIGKILLs it by process
/// id at a random moment, N times with several copies at once (each on a folder of its own, kept across its kills).
/// After each kill it checks that every stored file parses, no best score fell, the last settled move was kept and
/// no temporary file piles up; it prints the counts and exits 1 when anything was corrupt or lost.
///
///   dotnet run --project tools/Tessera.KillTest -c Release -- [--kills N] [--parallel P] [--program tessera.dll] [--seed S]
/// </summary>
internal static class Program
{
    private static readonly string[] gameKeys = ["MapData0808", "MapData0808R", "MapData", "MapData0808B"];
    private static readonly string[] bestKeys = ["BEST0808", "BEST0808R", "BEST", "BEST0808B"];
    private static readonly int[] modes = [8, 9, 10, 11];
    private static readonly object checkGate = new();

    private static int kills;
    private static int corrupt;
    private static int lost;
    private static int inWrite;
    private static int settledKept;
    private static int bestFell;
    private static int tempPileUps;
    private static int settledChecked;
    private static int startRefused;
    private static long moves;

    private static int Main(string[] args)
    {
        int total = Option(args, "--kills", 1000);
        int parallel = Option(args, "--parallel", 8);
        int seed = Option(args, "--seed", Environment.ProcessId);
        string program = OptionText(args, "--program") ?? DefaultProgram();
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"kill-test: no program at {program}; build src/Tessera.Desktop or pass --program");
            return 2;
        }
        Log.ToConsole = false;
        string root = Path.Combine(Path.GetTempPath(), $"tessera-kill-{Environment.ProcessId}");
        int next = 0;
        var workers = new Thread[parallel];
        long started = Stopwatch.GetTimestamp();
        for (int w = 0; w < parallel; w++)
        {
            int worker = w;
            workers[w] = new Thread(() =>
            {
                var random = new Random(seed * 31 + worker);
                var folder = new Folder(Path.Combine(root, $"worker{worker}"));
                while (Interlocked.Increment(ref next) <= total) RunOnce(program, folder, random);
            });
            workers[w].Start();
        }
        foreach (Thread t in workers) t.Join();
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Console.WriteLine($"kills {kills}, moves played {moves}, in {seconds:0} s ({parallel} at once, seed {seed})");
        Console.WriteLine($"killed with no drop under way: {settledChecked}; of them after the idle frames {settledKept + lost} (kept {settledKept}), "
            + $"before them, its save possibly still on its way to the disk, and found older {inWrite}");
        Console.WriteLine($"corrupt files {corrupt}, settled moves lost {lost}, best scores fallen {bestFell}, temporary files piled up {tempPileUps}, starts refused {startRefused}");
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        return corrupt + lost + bestFell + tempPileUps + startRefused == 0 ? 0 : 1;
    }

    /// <summary>A worker's data folder and what it knew before the last kill.</summary>
    private sealed class Folder
    {
        public Folder(string path)
        {
            Path = path;
            Directory.CreateDirectory(path);
            // A player past the tutorial and the tips: every game is kept from its first drop.
            File.WriteAllText(System.IO.Path.Combine(path, "prefs.txt"),
                "Tavroskblock_pelmor_help : 4 : System.Int32 ; Tavroskblock_tip_boomb : True : System.Boolean ; Tavroskblock_tip_time : True : System.Boolean");
        }

        public string Path { get; }

        public Dictionary<string, int> Best { get; } = new();
    }

    /// <summary>What the player side knows of the game at the moment of the kill.</summary>
    private sealed class Play
    {
        public volatile bool MoveInFlight = true;
        // The idle frames after a settled drop have passed: its save has had time to reach the disk.
        public volatile bool IdleDone;
        public JsonElement? Settled;
        public int Mode;
    }

    private static void RunOnce(string program, Folder folder, Random random)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { program, "--headless", "--seed", random.Next().ToString(CultureInfo.InvariantCulture), "--data-dir", folder.Path, "--script", "-" })
            start.ArgumentList.Add(a);
        int killAfterMs;
        lock (random) killAfterMs = random.Next(150, 6000);
        var play = new Play();
        lock (random) play.Mode = modes[random.Next(modes.Length)];
        using Process process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains("in use by another copy", StringComparison.Ordinal)) Interlocked.Increment(ref startRefused);
        };
        process.BeginErrorReadLine();
        var player = new Thread(() => Drive(process, play, random)) { IsBackground = true };
        player.Start();
        // The kill: SIGKILL by process id, at a moment the game does not know.
        if (!process.WaitForExit(killAfterMs)) process.Kill(entireProcessTree: false);
        process.WaitForExit();
        player.Join(2000);
        Interlocked.Increment(ref kills);
        lock (checkGate) Check(folder, play);
    }

    /// <summary>Plays fitting drops; after each, waits until it has settled and reads the state back.</summary>
    private static void Drive(Process process, Play play, Random random)
    {
        try
        {
            StreamWriter input = process.StandardInput;
            StreamReader output = process.StandardOutput;
            input.AutoFlush = true;
            input.WriteLine("wait 2");
            input.WriteLine($"mode {play.Mode}");
            input.WriteLine("wait 5");
            while (true)
            {
                input.WriteLine("dump -");
                string? line = output.ReadLine();
                if (line == null) return;
                using JsonDocument doc = JsonDocument.Parse(line);
                JsonElement state = doc.RootElement.Clone();
                // Everything sent so far has run: the game behind this dump has settled.
                play.Settled = state;
                play.MoveInFlight = false;
                int popup = state.GetProperty("idPopup").GetInt32();
                if (popup == 7) input.WriteLine("click saveme_no");
                else if (popup == 10) input.WriteLine("click highscore_close");
                else if (popup == 2) input.WriteLine("click replay");
                string? drop;
                bool idle;
                lock (random)
                {
                    drop = popup == 0 ? ChooseDrop(state, random) : null;
                    idle = popup == 0 && play.Mode != 9 && random.Next(2) == 0;
                }
                if (idle)
                {
                    // A player thinking: frames pass with no drop under way (the time mode's clock would end the game).
                    input.WriteLine("wait 30");
                    input.WriteLine("dump -");
                    if (output.ReadLine() == null) return;
                    // Headless, those frames pass in a few milliseconds, but the save's write to disk takes wall time
                    // (more with eight copies writing at once): half a second of it, and a kill in the next idle
                    // stretch must find the drop on disk.
                    Thread.Sleep(500);
                    play.IdleDone = true;
                    input.WriteLine("wait 30");
                    input.WriteLine("dump -");
                    if (output.ReadLine() == null) return;
                }
                play.MoveInFlight = true;
                play.IdleDone = false;
                if (drop != null)
                {
                    input.WriteLine(drop);
                    Interlocked.Increment(ref moves);
                }
                input.WriteLine("wait 3");
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or JsonException)
        {
            // The process was killed under the writer or the reader (a line cut short by the kill included).
        }
    }

    private static string? ChooseDrop(JsonElement state, Random random)
    {
        JsonElement board = state.GetProperty("board");
        int n = board.GetArrayLength();
        if (n == 0) return null;
        var options = new List<string>();
        foreach (JsonElement piece in state.GetProperty("tray").EnumerateArray())
        {
            IReadOnlyList<(int Row, int Col)> squares = PieceCatalogue.Squares(piece.GetProperty("id").GetInt32());
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n; j++)
                {
                    bool fits = squares.All(s => i + s.Row >= 0 && i + s.Row < n && j + s.Col >= 0 && j + s.Col < n && board[i + s.Row][j + s.Col].GetInt32() == 0);
                    if (fits) options.Add($"drag {piece.GetProperty("slot").GetInt32()} {i} {j}");
                }
            }
        }
        return options.Count == 0 ? null : options[random.Next(options.Count)];
    }

    private static void Check(Folder folder, Play play)
    {
        string prefsPath = Path.Combine(folder.Path, "prefs.txt");
        string[] before = Directory.GetFiles(folder.Path, "*.bad*");
        Log.ClearRecent();
        var prefs = new FilePreferenceStore(prefsPath);
        IReadOnlyDictionary<string, object> table = prefs.Snapshot();
        _ = new FileKeyValueStore(Path.Combine(folder.Path, "keyvalues.json")).GetString("Name", "");
        bool bad = Log.Recent.Count > 0 || Directory.GetFiles(folder.Path, "*.bad*").Length != before.Length;
        string deviceId = Path.Combine(folder.Path, "device-id");
        if (File.Exists(deviceId))
        {
            string id = File.ReadAllText(deviceId).Trim();
            bad |= id.Length < 16 || !id.All(char.IsAsciiLetterOrDigit);
        }
        for (int k = 0; k < gameKeys.Length; k++)
        {
            if (table.TryGetValue(gameKeys[k], out object? text) && text is string { Length: > 0 } s)
            {
                GameData? record = GameData.Parse(s, out _);
                bad |= record == null || record.Check(gameKeys[k] == "MapData" ? 10 : 8, PieceCatalogue.Count) != null;
            }
            int best = table.TryGetValue(bestKeys[k], out object? b) && b is int v ? v : 0;
            if (best < folder.Best.GetValueOrDefault(bestKeys[k])) bestFell++;
            folder.Best[bestKeys[k]] = Math.Max(best, folder.Best.GetValueOrDefault(bestKeys[k]));
        }
        if (bad) corrupt++;
        if (Directory.GetFiles(folder.Path, "*.tmp").Length > 2) tempPileUps++;

        // Killed with no drop under way: the game the last dump showed is the one on disk.
        if (!play.MoveInFlight && play.Settled is JsonElement shown && shown.GetProperty("scene").GetString() == "GamePlay"
            && shown.GetProperty("score").GetInt32() > 0 && !shown.GetProperty("isGameOver").GetBoolean() && shown.GetProperty("idPopup").GetInt32() == 0 && shown.GetProperty("countHelp").GetInt32() > 3)
        {
            settledChecked++;
            string key = gameKeys[Array.IndexOf(modes, play.Mode)];
            GameData? record = table.TryGetValue(key, out object? text) && text is string s ? GameData.Parse(s, out _) : null;
            if (record == null || !Same(record, shown))
            {
                // Until the idle frames have passed, the drop's save may still be on its way to the disk: in progress.
                if (play.IdleDone) lost++;
                else inWrite++;
            }
            else if (play.IdleDone) settledKept++;
        }
    }

    private static bool Same(GameData record, JsonElement shown)
    {
        if (record.score != shown.GetProperty("score").GetInt32()) return false;
        JsonElement board = shown.GetProperty("board");
        var filled = new HashSet<(int, int, int)>();
        for (int i = 0; i < board.GetArrayLength(); i++)
        {
            for (int j = 0; j < board[i].GetArrayLength(); j++)
            {
                int status = board[i][j].GetInt32();
                if (status != 0) filled.Add((i, j, status));
            }
        }
        var tray = shown.GetProperty("tray").EnumerateArray().Select(p => (p.GetProperty("id").GetInt32(), p.GetProperty("slot").GetInt32())).ToHashSet();
        return filled.SetEquals(record.cells.Select(c => (c.i, c.j, c.status))) && tray.SetEquals(record.blocks.Select(b => (b.id, b.idPosInBot)));
    }

    private static int Option(string[] args, string name, int fallback) =>
        OptionText(args, name) is string s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    private static string? OptionText(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static string DefaultProgram()
    {
        string repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        return Path.Combine(repo, "src/Tessera.Desktop/bin/Release/net10.0/tessera.dll");
    }
}
