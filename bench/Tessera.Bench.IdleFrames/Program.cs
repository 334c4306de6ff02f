using System.Diagnostics;
using Raylib_cs;
using Tessera.Desktop;
using Tessera.Desktop.Hosting;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Bench.IdleFrames;

/// <summary>
/// Opens the real window on the game's first screen and measures what idle frames allocate on the managed
/// heap. Run under a display, e.g. xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release.
/// </summary>
internal static class Program
{
    private const int warmUpFrames = 120;
    private const int measuredFrames = 600;

    private static int Main()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 1;
        }
        string root = Path.Combine(Path.GetTempPath(), $"tessera-bench-{Environment.ProcessId}");
        Log.ToConsole = false;
        try
        {
            var options = new HostOptions { DataDir = root, Seed = 1 };
            using WindowHost host = WindowHost.Create(options, new DataFolder(root), null, null);
            // Frames as fast as they go, so the time measured is the frame's own work.
            Raylib.SetTargetFPS(0);
            for (int k = 0; k < warmUpFrames; k++) host.Frame(out _);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int k = 0; k < measuredFrames; k++) host.Frame(out _);
            TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{allocated} bytes allocated over {measuredFrames} idle frames ({(double)allocated / measuredFrames:0.##} per frame); "
                + $"{elapsed.TotalMilliseconds / measuredFrames:0.###} ms per frame");
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
