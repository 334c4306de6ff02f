using Tessera.Engine.Animation;
using Tessera.Engine.Audio;
using Tessera.Engine.Input;
using Tessera.Engine.Net;
using Tessera.Engine.Platform;
using Tessera.Engine.Scene;
using Tessera.Engine.Storage;
using Tessera.Engine.Time;
using Tessera.Engine.UI;

namespace Tessera.Engine;

/// <summary>The engine: world, time, animations, input and the services the host injects. One per run.</summary>
public sealed class GameEngine
{
    private readonly UiInput uiInput = new();

    /// <summary>
    /// While this says no, Tab, the arrows and Enter belong to the scene (keyboard play) rather than to the buttons'
    /// focus ring. Null: the buttons always take them.
    /// </summary>
    public Func<bool>? ButtonFocusAllowed { get; set; }

    public GameEngine(EngineServices services)
    {
        Services = services;
        Random = new Random(services.Seed);
        EffectRandom = new Random(unchecked((services.Seed * 31) + 7));
        World = new World(this);
        Tweens = new Tweens(Clock, EffectRandom);
        Scenes = new SceneDirector(World);
    }

    public EngineServices Services { get; }

    public GameClock Clock { get; } = new();

    public World World { get; }

    public Tweens Tweens { get; }

    public RepeatingCalls Repeating { get; } = new();

    public Routines Routines { get; } = new();

    /// <summary>Seconds added up frame by frame for scripts that rest in between.</summary>
    public FrameSums Sums { get; } = new();

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public SceneDirector Scenes { get; }

    public ClipLibrary Clips { get; } = new();

    /// <summary>The random source of the rules (seeded by the host).</summary>
    public Random Random { get; }

    /// <summary>A second source for looks only, so effects never shift the rules' draws.</summary>
    public Random EffectRandom { get; }

    public IAudioDevice Audio => Services.Audio;

    public IPlatform Platform => Services.Platform;

    public IPreferenceStore Prefs => Services.Prefs;

    public IKeyValueStore KeyValues => Services.KeyValues;

    public IResourceLoader Resources => Services.Resources;

    public IHttpGet Http => Services.Http;

    public DataFolder Folder => Services.Folder;

    /// <summary>The application is in the background: frames do not run.</summary>
    public bool IsAppPaused { get; private set; }

    /// <summary>The scene waits behind something that covers the whole screen: only the objects kept across scenes run.</summary>
    /// <remarks>Game time, animations, delayed and repeating calls stand still; real time goes on. The scene gets no application pause.</remarks>
    public bool IsHeld { get; set; }

    /// <summary>Runs one frame's logic: input, scripts, routines, repeating calls, animations, audio.</summary>
    public void Update(float realDelta)
    {
        if (IsAppPaused) return;
        // Whether the scene runs is settled for the whole frame, even if the cover closes during it.
        bool held = IsHeld;
        Clock.Advance(realDelta, held);
        uiInput.Step(World, Input, ButtonFocusAllowed);
        World.RunFirstFrames();
        Sums.Step(Clock.RealDeltaTime, Clock.DeltaTime);
        World.RunFrames(held);
        if (held)
        {
            AdvanceAudio();
            return;
        }
        Routines.StepFrame();
        Repeating.Step(Clock.DeltaTime);
        Tweens.Step();
        AdvanceAudio();
    }

    private void AdvanceAudio() => World.AdvanceAudio(Clock.RealDeltaTime);

    /// <summary>After drawing: end-of-frame routines, destruction, scene change.</summary>
    public void EndFrame()
    {
        if (IsAppPaused) return;
        Routines.StepEndOfFrame();
        World.FlushDestroys();
        Repeating.CancelDestroyedOwners(World.DestroyedNodes);
        Scenes.ApplyPending();
    }

    /// <summary>The application goes to the background (true) or returns (false).</summary>
    public void SetAppPaused(bool paused)
    {
        if (paused == IsAppPaused) return;
        if (paused)
        {
            World.RunAppPause(true);
            IsAppPaused = true;
        }
        else
        {
            IsAppPaused = false;
            World.RunAppPause(false);
        }
    }

    /// <summary>Real time passing while in the background.</summary>
    public void PassBackgroundTime(double seconds) => Clock.Skip(seconds);
}
