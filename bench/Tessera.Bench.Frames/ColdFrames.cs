using Tessera.Engine.Diagnostics;
using Tessera.Engine.Rendering;
using Tessera.Game.Core;
using Tessera.Game.Hosting;
using Tessera.Game.Scripting;

namespace Tessera.Bench.Frames;

/// <summary>
/// The drag scene without a window, with the caches and address translations emptied before each frame as the
/// buffer swap empties them in the window: the game's own update and draw list build, cold, without the noise
/// of the software renderer.
/// </summary>
internal static class ColdFrames
{
    public static int Run(string dataDir, int warm, int frames, int pollutionMb)
    {
        Log.ToConsole = false;
        var bot = new Bot("wait 1", "mode 8");
        using HeadlessHost host = GameSide.Headless(dataDir, bot, out ScriptRunner script);
        var list = new DrawList();
        byte[] junk = new byte[Math.Max(1, pollutionMb) << 20];
        var update = new List<double>(frames);
        var build = new List<double>(frames);
        long sink = 0;
        for (int f = 0; f < warm + frames; f++)
        {
            if (pollutionMb > 0)
            {
                // One write a line: every line and page of it passes through the caches and the TLB.
                for (int k = 0; k < junk.Length; k += 64) junk[k]++;
            }
            long thought = bot.ThinkingNs;
            long t0 = Meter.ThreadCpuNs();
            if (!host.Frame(script)) return 1;
            long t1 = Meter.ThreadCpuNs();
            list.Build(host.Engine);
            long t2 = Meter.ThreadCpuNs();
            sink += list.Count;
            if (f < warm) continue;
            update.Add((t1 - t0 - (bot.ThinkingNs - thought)) / 1e3);
            build.Add((t2 - t1) / 1e3);
        }
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"COLD pollution {pollutionMb} MB: update median {Meter.Quantile(update, 0.5):0.0} µs, build median {Meter.Quantile(build, 0.5):0.0} µs, moves {bot.Moves}, blocks {Manager.instance?.blocks.Count}, sink {sink % 7}"));
        return 0;
    }
}
