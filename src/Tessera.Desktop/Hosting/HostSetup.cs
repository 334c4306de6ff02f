using Tessera.Engine.Audio;
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;
using Tessera.Game.Hosting;

namespace Tessera.Desktop.Hosting;

/// <summary>What both desktop hosts give the game: the command line's seed (a fresh one if none), screen size and score service.</summary>
internal static class HostSetup
{
    public static GameSetup Create(HostOptions options, DataFolder data, IAudioDevice audio, IPlatform? platform) => new()
    {
        Folder = data,
        Seed = options.Seed ?? Random.Shared.Next(),
        Audio = audio,
        Platform = platform,
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
        HttpHandler = ScoreConnection.Open(options, data),
        DeveloperKeys = options.Dev,
    };
}
