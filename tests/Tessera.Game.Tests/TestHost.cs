using System.Text.Json;
using Tessera.Engine;
using Tessera.Engine.Input;
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;
using Tessera.Game.Ads;
using Tessera.Game.Hosting;
using Tessera.Game.Persistence;
using Tessera.Game.Scripting;

namespace Tessera.Game.Tests;

/// <summary>A headless game in a temporary data folder, driven by script lines and stepped frame by frame.</summary>
public sealed class TestHost : IDisposable
{
    private readonly bool ownsFolder;

    /// <summary>A fresh run; <paramref name="http"/> answers the game's HTTP requests (without one, nothing is reachable).</summary>
    /// <param name="seed">Seeds the rules' random draws.</param>
    /// <param name="dataDir">A folder laid out beforehand, kept afterwards; null for a fresh temporary one.</param>
    /// <param name="http">The answers to the game's HTTP requests.</param>
    /// <param name="firstRun">False: the folder counts as a player's who finished the tutorial and saw both tips (set in memory only).</param>
    /// <param name="dev">Turns the developer keys on.</param>
    /// <param name="ads">Makes the advertising network; without one, advertising is off.</param>
    public TestHost(int seed = 7, string? dataDir = null, HttpMessageHandler? http = null, bool firstRun = false, bool dev = false, Func<GameEngine, IAdProvider>? ads = null)
    {
        ownsFolder = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tessera-test-" + Guid.NewGuid().ToString("N"));
        Online.ScoreServiceAddress.Off();
        var data = new DataFolder(DataDir);
        Platform = new HeadlessPlatform("test-device");
        var prefs = new FilePreferenceStore(data.PathOf("prefs.txt"));
        if (!firstRun)
        {
            if (!prefs.HasKey(PrefKeys.Help)) prefs.SetInt(PrefKeys.Help, 4);
            if (!prefs.HasKey(PrefKeys.TipTime)) prefs.SetBool(PrefKeys.TipTime, true);
            if (!prefs.HasKey(PrefKeys.TipBomb)) prefs.SetBool(PrefKeys.TipBomb, true);
        }
        host = HeadlessHost.Start(new GameSetup { Folder = data, Seed = seed, Platform = Platform, Prefs = prefs, HttpHandler = http, DeveloperKeys = dev, Ads = ads ?? (_ => new OffAdProvider()) });
        runner = new ScriptRunner(App, new QueueReader(queue), TextWriter.Null, errors);
    }

    /// <summary>Lines as they are queued; the end of the queue is the end of input until more arrive.</summary>
    private sealed class QueueReader : TextReader
    {
        private readonly Queue<string> lines;

        public QueueReader(Queue<string> lines) => this.lines = lines;

        public override string? ReadLine() => lines.Count > 0 ? lines.Dequeue() : null;
    }

    private readonly Queue<string> queue = new();
    private readonly StringWriter errors = new();
    private readonly ScriptRunner runner;
    private readonly HeadlessHost host;

    public string DataDir { get; }

    public GameApp App => host.App;

    public HeadlessPlatform Platform { get; }

    public GameEngine Engine => App.Engine;

    /// <summary>Called at the start of each frame <see cref="Run"/> steps, once the script has fed its input.</summary>
    public Action? EachFrame { get; set; }

    /// <summary>Runs script lines to their end; fails the test on a bad line.</summary>
    public void Run(params string[] lines)
    {
        foreach (string line in lines) queue.Enqueue(line);
        runner.Resume();
        while (host.Frame(runner, EachFrame == null ? null : _ => EachFrame()))
        {
        }
        Assert.True(runner.ExitCode == 0, errors.ToString());
    }

    /// <summary>Runs script lines that must stop at a bad line; the runner's error text.</summary>
    public string RunToBadLine(params string[] lines)
    {
        foreach (string line in lines) queue.Enqueue(line);
        runner.Resume();
        while (host.Frame(runner))
        {
        }
        Assert.Equal(2, runner.ExitCode);
        return errors.ToString();
    }

    /// <summary>
    /// Runs frames straight through the host, without the script runner; <paramref name="input"/> feeds each
    /// frame's input. The managed bytes this thread allocated meanwhile.
    /// </summary>
    public long AllocatedOver(int frames, Action<InputState>? input = null)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < frames; k++) host.Frame(null, input);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public JsonElement Dump() => JsonDocument.Parse(Snapshot.Build(App, false)).RootElement;

    /// <summary>Waits for the menu to come in, starts a game of the mode and waits until its first tray is dealt and in place.</summary>
    public void StartMode(int mode) => Run("wait 1.6", "mode " + mode, "wait 5");

    public string PrefsText => File.Exists(Path.Combine(DataDir, "prefs.txt")) ? File.ReadAllText(Path.Combine(DataDir, "prefs.txt")) : "";

    public void Dispose()
    {
        host.Dispose();
        if (!ownsFolder) return;
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
