using Tessera.Engine.Audio;
using Tessera.Engine.Net;
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;
using Tessera.Engine.Tests.Storage;

namespace Tessera.Engine.Tests;

/// <summary>An engine with silent, local services; frames are stepped by hand.</summary>
internal static class EngineKit
{
    public const float Frame = 1f / 60f;

    /// <summary>An engine whose data folder is the test's own, removed with it.</summary>
    public static GameEngine Create(TempFolder folder, int width = 540, int height = 960)
    {
        var data = new DataFolder(folder.Root);
        var engine = new GameEngine(new EngineServices
        {
            Audio = new SilentAudioDevice(),
            Platform = new HeadlessPlatform("test"),
            Prefs = new FilePreferenceStore(data.PathOf("prefs.txt")),
            KeyValues = new FileKeyValueStore(data.PathOf("kv.json")),
            Resources = new EmbeddedResources(typeof(EngineKit).Assembly),
            Http = new HttpGet(),
            Folder = data,
        });
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        return engine;
    }

    /// <summary>Runs frames covering <paramref name="seconds"/>.</summary>
    public static void Run(this GameEngine engine, float seconds)
    {
        int frames = (int)Math.Round(seconds / Frame);
        for (int k = 0; k < frames; k++)
        {
            engine.Update(Frame);
            engine.EndFrame();
        }
    }
}
