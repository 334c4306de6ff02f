using System.Diagnostics;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Hosting;
using Tessera.Game.Persistence;
using Tessera.Game.Scripting;

namespace Tessera.Bench.SaveMove;

/// <summary>
/// What keeping the game after a drop costs: the record built, written as JSON into the preference table and the
/// table flushed to disk (temporary file, forced to disk, renamed), on a half-full 10 x 10 board with items, against
/// the time of a headless frame. Run with dotnet run -c Release; pass a folder to measure another disk.
/// </summary>
internal static class Program
{
    private const int saves = 300;
    private const int frames = 600;

    private static int Main(string[] args)
    {
        string root = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(Path.GetTempPath(), $"tessera-bench-save-{Environment.ProcessId}");
        Log.ToConsole = false;
        try
        {
            var folder = new DataFolder(root);
            var prefs = new FilePreferenceStore(folder.PathOf("prefs.txt"));
            prefs.SetInt(PrefKeys.Help, 4);
            using HeadlessHost host = HeadlessHost.Start(new GameSetup { Folder = folder, Seed = 3, Prefs = prefs });
            GameApp app = host.App;
            var script = new ScriptRunner(app, new StringReader("wait 2\nmode 10\nwait 5\n"), TextWriter.Null);
            while (host.Frame(script))
            {
            }

            // Half the board filled, every fourth cell a rocket: the record a long game writes.
            Cells board = Cells.instance!;
            for (int i = 0; i < Data.MATRIX_N; i++)
            {
                for (int j = 0; j < Data.MATRIX_N; j++)
                {
                    if ((i + j) % 2 == 0) board.SetActiveCell(true, (i * j) % 6, (i + j) % 8 == 0 ? 4 : 1, i, j);
                }
            }
            Manager manager = Manager.instance!;
            manager.score = 123_456;

            // On the frame: the record and the table's text; the disk work goes to the background writer.
            double[] onFrame = Measure(saves, () => manager.SaveGameData(inBackground: true), prefs.WaitForWrites);
            // All of it on one thread, as the pause and Home saves do: with the forced write to disk.
            double[] whole = Measure(saves, manager.SaveGameData, null);
            double[] frameTimes = Measure(frames, () => host.Frame(), null);
            int length = ((string)prefs.Snapshot()[Data.KEY_GAME_DATA]).Length;
            long fileBytes = new FileInfo(folder.PathOf("prefs.txt")).Length;
            Console.WriteLine($"record {length} characters, file {fileBytes} bytes, {saves} saves each way on {root}");
            Console.WriteLine($"save after a drop, on the frame: median {Median(onFrame):0.000} ms, p99 {Percentile(onFrame, 0.99):0.000} ms, max {onFrame.Max():0.000} ms");
            Console.WriteLine($"save with its disk write (pause, Home): median {Median(whole):0.000} ms, p99 {Percentile(whole, 0.99):0.000} ms, max {whole.Max():0.000} ms");
            Console.WriteLine($"headless frame: median {Median(frameTimes):0.000} ms, p99 {Percentile(frameTimes, 0.99):0.000} ms ({frames} frames); frame budget 16.667 ms");
            return 0;
        }
        finally
        {
            if (args.Length == 0) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Times of each call, sorted; <paramref name="between"/> runs untimed after each.</summary>
    private static double[] Measure(int count, Action action, Action? between)
    {
        for (int k = 0; k < 10; k++) action();
        between?.Invoke();
        var times = new double[count];
        for (int k = 0; k < count; k++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[k] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            between?.Invoke();
        }
        Array.Sort(times);
        return times;
    }

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
