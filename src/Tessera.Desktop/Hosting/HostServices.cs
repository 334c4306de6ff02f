/*
 * Gathers one run's services into an EngineServices: both stores keep their files in the given
 * data folder, resources come from the assembly that holds GameApp, and the audio, platform and
 * HTTP objects are passed on as given.
 */
using Tessera.Engine;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Net;
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;
using Tessera.Game;

namespace Tessera.Desktop.Hosting;

/// <summary>The services both hosts give the engine: stores in the data folder, embedded resources, the seed.</summary>
internal static class HostServices
{
    public static EngineServices Create(HostOptions options, DataFolder data, IAudioDevice audio, IPlatform platform, IHttpGet http)
    {
        // Only a null seed draws a random one, so --seed 0 stays 0.
        int seed = options.Seed ?? Random.Shared.Next();
        // A drawn seed must be known to repeat the run with --seed.
        Log.Info($"Seed {seed}");
        return new EngineServices
        {
            Audio = audio,
            Platform = platform,
            Prefs = new FilePreferenceStore(data.PathOf("prefs.txt")),
            KeyValues = new FileKeyValueStore(data.PathOf("keyvalues.json")),
            Resources = new EmbeddedResources(typeof(GameApp).Assembly),
            Http = http,
            Folder = data,
            Seed = seed,
            DeveloperKeys = options.Dev,
        };
    }
}
