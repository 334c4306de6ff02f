using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Tessera.Bench.Frames;
using Tessera.Engine.Animation;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Rendering;
using Tessera.Engine.Scene;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Hosting;
using Tessera.Game.Persistence;
using Tessera.Game.Scripting;

namespace Tessera.Bench.HotPaths;

internal static class Program
{
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

/// <summary>The game's hot paths on a busy board the bot played, without a window.</summary>
[MemoryDiagnoser]
public class GamePaths
{
    private const int extraTweens = 200;
    private string dataDir = "";
    private HeadlessHost host = null!;
    private Manager manager = null!;
    private Block held = null!;
    private bool flip;
    private readonly DrawList drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        dataDir = Path.Combine(Path.GetTempPath(), $"tessera-hotpaths-{Environment.ProcessId}");
        var data = new DataFolder(dataDir);
        var prefs = new FilePreferenceStore(data.PathOf("prefs.txt"));
        // Past the tutorial, so the bot plays an ordinary game.
        prefs.SetInt(PrefKeys.Help, 4);
        prefs.Flush();
        host = HeadlessHost.Start(new GameSetup { Folder = data, Prefs = prefs, Seed = 1 });
        var bot = new Bot("wait 1", "mode 8");
        var script = new ScriptRunner(host.App, bot, TextWriter.Null);
        while (bot.Moves < 14) host.Frame(script);
        for (int k = 0; k < 120; k++) host.Frame();
        manager = Manager.instance!;
        held = manager.blocks[0];
        // The tweens of a busy moment: pieces, cells and labels moving at once.
        Node root = manager.Node;
        for (int k = 0; k < extraTweens; k++)
            host.Engine.Tweens.Scale(root, 1f, 0.5f + (k * 0.01f)).SetLoops(-1, LoopKind.Yoyo);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>Whether each tray piece fits anywhere: the check after every drop.</summary>
    [Benchmark]
    public bool FitScan()
    {
        bool any = false;
        foreach (Block b in manager.blocks) any |= manager.CheckAbilitiBlock(b);
        return any;
    }

    /// <summary>A held piece moving to a new cell: the old preview taken down, the new one shown.</summary>
    [Benchmark]
    public void Preview()
    {
        flip = !flip;
        Vector3 cell = Cells.instance!.Node.TransformPoint(Data.MatrixToPos(flip ? 1 : 4, flip ? 2 : 3));
        held.mTranform.Position = cell - (held.trans[0].Position - held.mTranform.Position);
        held.SetMove();
    }

    /// <summary>
    /// A drag frame's draw commands on the busy board: the held piece moved, so its root is walked again and merged
    /// with the kept shares of the others, sorted by depth.
    /// </summary>
    [Benchmark]
    public int DrawListBuild()
    {
        flip = !flip;
        held.mTranform.LocalPosition += new Vector3(flip ? 0.01f : -0.01f, 0, 0);
        drawList.Build(host.Engine);
        return drawList.Count;
    }

    /// <summary>The whole busy board walked and laid out afresh, as when the screen changes size.</summary>
    [Benchmark]
    public int DrawListBuildAll()
    {
        flip = !flip;
        host.Engine.Screen.Width = flip ? 541 : 540;
        drawList.Build(host.Engine);
        return drawList.Count;
    }

    /// <summary>An idle game frame with 200 looping tweens running.</summary>
    [Benchmark]
    public void TweenFrame() => host.Frame();
}
