using Tessera.Engine;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Net;
using Tessera.Game.Ads;
using Tessera.Game.Hosting;
using Tessera.Game.Scenes;
using Tessera.Game.UI.Audio;

namespace Tessera.Game;

/// <summary>The game as a host runs it: one engine with both scenes registered, starting in the menu.</summary>
public sealed class GameApp : IDisposable
{
    private readonly HttpGet http;

    private GameApp(GameEngine engine, HttpGet http)
    {
        Engine = engine;
        this.http = http;
    }

    public GameEngine Engine { get; }

    /// <summary>Set when the game asked to end (exit button, back key in the menu).</summary>
    public bool QuitRequested => Engine.Platform.QuitRequested;

    public static GameApp Start(GameSetup setup)
    {
        RunStatics.Reset();
        Log.Info($"Seed {setup.Seed}");
        var http = new HttpGet(setup.HttpHandler);
        EngineServices services = setup.CreateServices(http);
        var engine = new GameEngine(services);
        var app = new GameApp(engine, http);
        foreach (AudioClip clip in SoundBank.CreateAll())
        {
            bool music = clip.Name == SoundBank.MusicBackground || clip.Name == SoundBank.MusicSecondChance;
            engine.Clips.Add(music ? "Music" : "Sounds", music ? Quieter(clip, musicLevel) : clip);
        }
        engine.Scenes.Register(SceneNames.Menu, MenuScene.Build);
        engine.Scenes.Register(SceneNames.GamePlay, GamePlayScene.Build);
        Log.Info($"Tessera starting; data in {services.Folder.Root}");
        AdsSetup.Spawn(engine, GameSettings.Current, setup.Ads?.Invoke(engine));
        engine.Scenes.LoadNow(SceneNames.Menu);
        return app;
    }

    /// <summary>Music sits under the effects: it plays at full volume but is mixed down here.</summary>
    private const float musicLevel = 0.45f;

    private static AudioClip Quieter(AudioClip clip, float level)
    {
        var samples = new short[clip.Samples.Length];
        for (int k = 0; k < samples.Length; k++) samples[k] = (short)(clip.Samples[k] * level);
        return new AudioClip(clip.Name, samples, clip.SampleRate);
    }

    /// <summary>One frame's logic.</summary>
    public void Update(float seconds) => Engine.Update(seconds);

    /// <summary>After drawing. A game that asked to quit is kept as on any close.</summary>
    public void EndFrame()
    {
        Engine.EndFrame();
        if (QuitRequested) Close();
    }

    /// <summary>The window is closing: the game is kept as if it went to the background.</summary>
    public void Close() => Engine.SetAppPaused(true);

    public void Dispose() => http.Dispose();
}
