using Raylib_cs;
using Tessera.Desktop;
using Tessera.Desktop.Diagnostics;
using Tessera.Desktop.Hosting;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Hosting;
using Tessera.Game.Persistence;
using Tessera.Game.Scripting;
using Tessera.Game.UI.Audio;

namespace Tessera.Bench.Frames;

/// <summary>The game's side of the side-by-side run, and the headless runs.</summary>
internal static class GameSide
{
    public const int Width = 540;
    public const int Height = 960;

    // The menu takes presses once its buttons are in.
    private static readonly string[] opening = ["wait 1", "mode 8"];

    /// <summary>The script of a scene: the menu left alone, a game left alone, or the bot dragging and clearing.</summary>
    public static TextReader Scene(string scene) => scene switch
    {
        "menu" => new StringReader("wait 3600"),
        "game" => new StringReader("wait 1\nmode 8\nwait 3600"),
        "drag" => new Bot(opening),
        _ => throw new ArgumentException($"no scene {scene}"),
    };

    /// <summary>
    /// Runs a scene in the real window; prints the first-frame mark, then the figures. The cache folder stands for
    /// the player's: the runs share one, so all but the first start from what an earlier start kept there.
    /// </summary>
    public static int Window(string scene, string dataDir, string cacheDir, int warm, int frames, string? log)
    {
        if (log != null) FrameLog.Active = new FrameLog(log);
        Log.ToConsole = false;
        var options = new HostOptions { DataDir = dataDir, Seed = 1, Width = Width, Height = Height, SizeGiven = true };
        TextReader input = Scene(scene);
        // The bot's search for its next move stands for a player's thinking: like the swap, not the frame's work.
        var bot = input as Bot;
        WindowHost host = WindowHost.Create(options, new DataFolder(dataDir, cacheDir), input, null);
        Raylib.SetTargetFPS(0);
        long swapStart = 0;
        long swap = 0;
        long swapBytesStart = 0;
        long swapBytes = 0;
        // The buffer swap is left out of both sides: its time is the software renderer's, and what the
        // runtime allocates in it (window events) is no frame's doing.
        host.EndDrawingProbe = before =>
        {
            if (before)
            {
                swapBytesStart = GC.GetAllocatedBytesForCurrentThread();
                swapStart = Meter.ThreadCpuNs();
            }
            else
            {
                swap += Meter.ThreadCpuNs() - swapStart;
                swapBytes += GC.GetAllocatedBytesForCurrentThread() - swapBytesStart;
            }
        };
        var cpu = new List<double>(frames);
        long bytes = 0;
        int gcs = 0;
        double rssFirst = 0;
        for (int frame = 0; frame < warm + frames; frame++)
        {
            if (frame == warm) gcs = Meter.Collections();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            swap = 0;
            swapBytes = 0;
            long thought = bot?.ThinkingNs ?? 0;
            long start = Meter.ThreadCpuNs();
            if (!host.Frame(out int code))
            {
                Console.Error.WriteLine($"scene {scene} ended at frame {frame} (exit code {code})");
                return 1;
            }
            long stop = Meter.ThreadCpuNs();
            if (frame >= warm)
            {
                cpu.Add((stop - start - swap - ((bot?.ThinkingNs ?? 0) - thought)) / 1e6);
                bytes += GC.GetAllocatedBytesForCurrentThread() - allocated - swapBytes;
            }
            if (frame == 0)
            {
                Console.WriteLine(FrameResult.FirstFrame);
                Console.Out.Flush();
                rssFirst = Meter.PeakRssMb();
            }
        }
        var result = new FrameResult(Meter.Quantile(cpu, 0.5), Meter.Quantile(cpu, 0.99), double.NaN,
            (double)bytes / frames, Meter.Collections() - gcs, rssFirst, Meter.PeakRssMb(), frames);
        Console.WriteLine(result.Format());
        FrameLog.Active?.Dispose();
        FrameLog.Active = null;
        host.Dispose();
        return 0;
    }

    /// <summary>A game the bot plays without a window, kept in the folder as a closed window keeps it.</summary>
    public static int Prepare(string dataDir, int moves)
    {
        Log.ToConsole = false;
        var bot = new Bot(opening);
        using HeadlessHost host = Headless(dataDir, bot, out ScriptRunner script);
        while (bot.Moves < moves)
        {
            if (!Step(host, script)) return 1;
        }
        // Let the last drop and its clearing wave finish before the game is put away.
        for (int k = 0; k < 120; k++) Step(host, script);
        host.App.Close();
        Console.WriteLine($"prepared a game of {bot.Moves} moves in {dataDir}");
        return 0;
    }

    /// <summary>
    /// Frames per second of bot games without a window: only the frames of play count (from the first
    /// tray to the end of the game), so start-up and the game-over panels are left out, and so is the bot's
    /// own search for its next move, which stands for a player's thinking. Counted in main-thread CPU time, as
    /// the window runs are, so other work on the machine does not move it.
    /// </summary>
    public static int Throughput(string dataDir, int frames)
    {
        Log.ToConsole = false;
        int played = 0;
        int moves = 0;
        int games = 0;
        long cpuNs = 0;
        long bytes = 0;
        int gcs = 0;
        while (played < frames)
        {
            SoundManager.ClearLog();
            var bot = new Bot(opening);
            using HeadlessHost host = Headless(dataDir, bot, out ScriptRunner script);
            while (Manager.instance is not { Node.IsDestroyed: false } || Manager.instance.blocks.Count == 0)
            {
                if (!Step(host, script)) return 1;
            }
            // Read around the whole game, not each frame: the thread clock is a system call that would
            // otherwise be a sizeable part of a frame this short.
            int collections = Meter.Collections();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long thought = bot.ThinkingNs;
            long start = Meter.ThreadCpuNs();
            while (!Data.isGameOver && played < frames)
            {
                if (!Step(host, script)) return 1;
                played++;
            }
            cpuNs += Meter.ThreadCpuNs() - start - (bot.ThinkingNs - thought);
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            gcs += Meter.Collections() - collections;
            moves += bot.Moves;
            games++;
            host.App.Close();
        }
        double seconds = cpuNs / 1e9;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"HEADLESS {played / seconds:0} {moves} {(double)bytes / played:0.#} {gcs} {games}"));
        return 0;
    }

    /// <summary>Managed bytes per frame of a game left alone without a window (a profiler's target).</summary>
    public static int Idle(string dataDir, int frames)
    {
        Log.ToConsole = false;
        using HeadlessHost host = Headless(dataDir, new Bot(opening), out ScriptRunner script);
        while (Manager.instance is not { Node.IsDestroyed: false } || Manager.instance.blocks.Count == 0) Step(host, script);
        for (int k = 0; k < 600; k++) host.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < frames; k++) host.Frame();
        Console.WriteLine($"IDLE {(double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / frames:0.#} B per frame");
        return 0;
    }

    /// <summary>A player who has been through the tutorial: the bot plays ordinary games.</summary>
    private static void SkipTutorial(DataFolder data)
    {
        var prefs = new FilePreferenceStore(data.PathOf("prefs.txt"));
        if (prefs.HasKey(PrefKeys.Help)) return;
        prefs.SetInt(PrefKeys.Help, 4);
        prefs.Flush();
    }

    public static HeadlessHost Headless(string dataDir, Bot bot, out ScriptRunner script)
    {
        var data = new DataFolder(dataDir);
        SkipTutorial(data);
        HeadlessHost host = HeadlessHost.Start(new GameSetup { Folder = data, Seed = 1, ScreenWidth = Width, ScreenHeight = Height });
        script = new ScriptRunner(host.App, bot, TextWriter.Null);
        return host;
    }

    private static bool Step(HeadlessHost host, ScriptRunner script)
    {
        if (host.Frame(script)) return true;
        Console.Error.WriteLine($"the bot's script stopped (exit code {script.ExitCode})");
        return false;
    }
}
