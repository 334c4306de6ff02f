using Tessera.Engine;
using Tessera.Engine.Audio;
using Tessera.Engine.Net;
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;
using Tessera.Game.Ads;

namespace Tessera.Game.Hosting;

/// <summary>
/// What a host hands the game: the one place where a test or a bench swaps in its fakes. Everything left out
/// has the headless default.
/// </summary>
public sealed class GameSetup
{
    public required DataFolder Folder { get; init; }

    /// <summary>The seed of the rules' random source.</summary>
    public int Seed { get; init; } = 1;

    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();

    /// <summary>Null: the headless platform with the device id kept in the data folder.</summary>
    public IPlatform? Platform { get; init; }

    /// <summary>Null: the preference file in the data folder.</summary>
    public IPreferenceStore? Prefs { get; init; }

    /// <summary>Every request the game makes goes through this handler; null for the real network.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>Makes the advertising network (a test's fake); null: the one the settings name.</summary>
    public Func<GameEngine, IAdProvider>? Ads { get; init; }

    /// <summary>The developer keys are on (a run started with --dev).</summary>
    public bool DeveloperKeys { get; init; }

    /// <summary>The screen size in pixels until the host says otherwise.</summary>
    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>The engine's services: the stores in the data folder, the game's embedded resources.</summary>
    internal EngineServices CreateServices(IHttpGet http) => new()
    {
        Audio = Audio,
        Platform = Platform ?? new HeadlessPlatform(DeviceIdentity.Load(Folder)),
        Prefs = Prefs ?? new FilePreferenceStore(Folder.PathOf("prefs.txt")),
        KeyValues = new FileKeyValueStore(Folder.PathOf("keyvalues.json")),
        Resources = new EmbeddedResources(typeof(GameApp).Assembly),
        Http = http,
        Folder = Folder,
        Seed = Seed,
        DeveloperKeys = DeveloperKeys,
    };
}
