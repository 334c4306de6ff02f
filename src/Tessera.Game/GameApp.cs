using Tessera.Engine;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Net;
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

    /// <summary>Starts the game; <paramref name="clips"/> from <see cref="MakeClips"/> when the host made them ahead (on another thread).</summary>
    public static GameApp Start(GameSetup setup, IReadOnlyList<AudioClip>? clips = null)
    {
        RunStatics.Reset();
        Log.Info($"Seed {setup.Seed}");
        var http = new HttpGet(setup.HttpHandler);
        EngineServices services = setup.CreateServices(http);
        var engine = new GameEngine(services);
        var app = new GameApp(engine, http);
        foreach (AudioClip clip in clips ?? MakeClips())
            engine.Clips.Add(IsMusic(clip) ? "Music" : "Sounds", clip);
        engine.Scenes.Register(SceneNames.Menu, MenuScene.Build);
        engine.Scenes.Register(SceneNames.GamePlay, GamePlayScene.Build);
        Log.Info($"Tessera starting; data in {services.Folder.Root}");
        engine.Scenes.LoadNow(SceneNames.Menu);
        return app;
    }

    /// <summary>Every sound and track, synthesised and mixed: pure work, safe on any thread.</summary>
    public static IReadOnlyList<AudioClip> MakeClips()
    {
        var clips = new List<AudioClip>();
        foreach (AudioClip clip in SoundBank.CreateAll()) clips.Add(IsMusic(clip) ? Quieter(clip, musicLevel) : clip);
        return clips;
    }

    private static bool IsMusic(AudioClip clip) => clip.Name == SoundBank.MusicBackground || clip.Name == SoundBank.MusicSecondChance;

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
