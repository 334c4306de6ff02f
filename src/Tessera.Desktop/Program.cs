using Tessera.Desktop.Audio;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.Input;
using Tessera.Desktop.Platform;
using Tessera.Desktop.Rendering;
using Tessera.Engine;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Net;
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;
using Tessera.Game;

namespace Tessera.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        HostOptions? options = HostOptions.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine($"tessera: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        DataFolder data;
        try
        {
            data = new DataFolder(Path.GetFullPath(options.DataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"tessera: cannot use data folder {options.DataDir}: {e.Message}");
            return 2;
        }
        TextReader? scriptSource = OpenScript(options.Script);
        if (options.Script != null && scriptSource == null) return 2;
        try
        {
            // Script output goes to standard output; keep the log off it in headless runs.
            if (options.Headless) Log.ToConsole = false;
            Log.OpenFile(data.PathOf("tessera.log"));
            return options.Headless ? RunHeadless(options, data, scriptSource) : RunWindow(options, data, scriptSource);
        }
        finally
        {
            scriptSource?.Dispose();
            Log.CloseFile();
        }
    }

    private static int RunHeadless(HostOptions options, DataFolder data, TextReader? scriptSource)
    {
        var platform = new HeadlessPlatform(DeviceIdentity.Load(data));
        using var http = new HttpGet();
        GameApp app = GameApp.Start(Services(options, data, new SilentAudioDevice(), platform, http));
        app.Engine.Screen.Width = options.Width;
        app.Engine.Screen.Height = options.Height;
        using InputRecorder? recorder = options.Record == null ? null : InputRecorder.Create(options.Record);
        IInputScript? script = scriptSource == null ? null : new TemporaryScript(app, scriptSource);
        return HeadlessHost.Run(app, script, recorder);
    }

    private static int RunWindow(HostOptions options, DataFolder data, TextReader? scriptSource)
    {
        WindowHost.OpenWindow(options.Width, options.Height);
        var platform = new DesktopPlatform(DeviceIdentity.Load(data));
        using var http = new HttpGet();
        IAudioDevice audio = RaylibAudioDevice.Open();
        var textures = new TextureBook();
        GameApp app = GameApp.Start(Services(options, data, audio, platform, http));
        using InputRecorder? recorder = options.Record == null ? null : InputRecorder.Create(options.Record);
        IInputScript? script = scriptSource == null ? null : new TemporaryScript(app, scriptSource);
        using var host = new WindowHost(app, platform, textures, script, recorder);
        return host.Run();
    }

    private static EngineServices Services(HostOptions options, DataFolder data, IAudioDevice audio, IPlatform platform, IHttpGet http)
    {
        int seed = options.Seed ?? Random.Shared.Next();
        Log.Info($"Seed {seed}");
        return new EngineServices
        {
            Audio = audio,
            Platform = platform,
            Prefs = new FilePreferenceStore(data.PathOf("prefs.txt")),
            KeyValues = new FileKeyValueStore(data.PathOf("keyvalues.json")),
            Resources = new EmbeddedResources(typeof(GameApp).Assembly),
            Http = http,
            Data = data,
            Seed = seed,
        };
    }

    private static TextReader? OpenScript(string? script)
    {
        if (script == null) return null;
        if (script == "-") return Console.In;
        try
        {
            return new StreamReader(script);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"tessera: cannot read script {script}: {e.Message}");
            return null;
        }
    }
}
