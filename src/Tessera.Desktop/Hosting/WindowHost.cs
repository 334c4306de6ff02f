using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Audio;
using Tessera.Desktop.Input;
using Tessera.Desktop.Platform;
using Tessera.Desktop.Rendering;
using Tessera.Desktop.Storage;
using Tessera.Engine;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;
using Tessera.Engine.Platform;
using Tessera.Engine.Rendering;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Hosting;
using Tessera.Game.Scripting;

namespace Tessera.Desktop.Hosting;

/// <summary>The game in a raylib window: maps input, runs a frame, draws it, feeds the sound streams.</summary>
internal sealed class WindowHost : IDisposable
{
    private readonly GameApp app;
    private readonly DesktopPlatform platform;
    private readonly RaylibAudioDevice? audio;
    private readonly ScriptRunner? script;
    private readonly InputRecorder? recorder;
    private readonly DrawList drawList = new();
    private readonly DesktopInput desktopInput = new();
    private readonly TextureBook textures;
    private readonly FontBook fonts;
    private readonly Renderer renderer;
    private bool wasBackground;
    private bool seenFocus;
    private WindowPlacement windowed;

    /// <summary>Told around each EndDrawing, so a benchmark can leave the buffer swap out of the frame's cost.</summary>
    internal Action<bool>? EndDrawingProbe { get; set; }

    private WindowHost(GameApp app, DesktopPlatform platform, ArtAtlas atlas, FontBook.Glyphs? glyphs, ScriptRunner? script, InputRecorder? recorder)
    {
        this.app = app;
        this.platform = platform;
        this.script = script;
        this.recorder = recorder;
        audio = app.Engine.Audio as RaylibAudioDevice;
        textures = TextureBook.Upload(atlas);
        fonts = FontBook.FromAtlas(glyphs, atlas, textures.Texture);
        renderer = new Renderer(textures, fonts);
    }

    /// <summary>Opens the window and sound, starts the game in it; the script (if any) replaces the player's input.</summary>
    public static WindowHost Create(HostOptions options, DataFolder data, TextReader? scriptSource, InputRecorder? recorder)
    {
        // Opening the window is most of a start and needs the main thread; meanwhile the art with its glyphs and
        // the sounds are read from the cache (or made), and the sound device and the game's first scene are made.
        // None of them touches the window.
        // Raylib's level is set first: the sound device and the font loader log from those threads.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Task<(ArtAtlas Atlas, FontBook.Glyphs? Glyphs)> art = Task.Run(() => PreparedArt.Load(data.CachePathOf("art.bin")));
        Task<IReadOnlyList<AudioClip>> sounds = Task.Run(() => PreparedSounds.Load(data.CachePathOf("sounds.bin")));
        Task<(GameApp, DesktopPlatform)> game = Task.Run(() =>
        {
            var platform = new DesktopPlatform(DeviceIdentity.Load(data));
            GameSetup setup = HostSetup.Create(options, data, RaylibAudioDevice.Open(), platform);
            return (GameApp.Start(setup, sounds.Result), platform);
        });
        OpenWindow(options.Width, options.Height, fit: !options.SizeGiven);
        (GameApp app, DesktopPlatform platform) = game.GetAwaiter().GetResult();
        ScriptRunner? script = scriptSource == null ? null : new ScriptRunner(app, scriptSource, Console.Out);
        (ArtAtlas atlas, FontBook.Glyphs? glyphs) = art.GetAwaiter().GetResult();
        var host = new WindowHost(app, platform, atlas, glyphs, script, recorder);
        // A script gets the size it asks for, and so does --size; the player gets the window of the last run.
        if (script == null && !options.SizeGiven) host.RestorePlacement();
        host.windowed = CurrentPlacement(false);
        recorder?.Start(app.Engine.Services.Seed, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return host;
    }

    private void RestorePlacement()
    {
        WindowPlacement? stored = WindowPlacement.Read(app.Engine.KeyValues);
        if (stored is not { } p) return;
        if (!p.FitsOn(Monitors()))
        {
            Log.Info("The window of the last run does not fit a monitor now; it opens at its default size");
            return;
        }
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        if (p.FullScreen) Raylib.ToggleBorderlessWindowed();
    }

    private static IEnumerable<(int X, int Y, int Width, int Height)> Monitors()
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(m);
            yield return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
    }

    private static WindowPlacement CurrentPlacement(bool fullScreen)
    {
        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>F11 and Alt+Enter; the windowed size and place are what a later run restores.</summary>
    private void StepWindowState()
    {
        if (!IsFullScreen) windowed = CurrentPlacement(false);
        if (desktopInput.TakeFullScreenToggle()) Raylib.ToggleBorderlessWindowed();
    }

    private void KeepPlacement()
    {
        if (script != null) return;
        (windowed with { FullScreen = IsFullScreen }).Write(app.Engine.KeyValues);
        app.Engine.KeyValues.Save();
    }

    /// <summary>Opens the window at the size given or, with <paramref name="fit"/>, at the size that fits the screen it opens on.</summary>
    private static void OpenWindow(int width, int height, bool fit)
    {
        // No multisampling: every picture carries its own anti-aliased edges, and it costs a software renderer two thirds of its frame.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        // A window that still has to find its size stays hidden until it has it.
        Raylib.SetConfigFlags(fit ? flags | ConfigFlags.HiddenWindow : flags);
        Raylib.InitWindow(width, height, "Tessera");
        if (fit) FitToScreen();
        SetIcon(Pictures.AppIcon());
        Raylib.SetTargetFPS(60);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        MouseButtonEvents.Install();
    }

    /// <summary>The largest 9:16 window within 90 % of the monitor's work area, at most 540 x 960, centred on it.</summary>
    private static void FitToScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        System.Numerics.Vector2 at = Raylib.GetMonitorPosition(monitor);
        var screen = new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (screen.Width > 0 && screen.Height > 0)
        {
            ScreenArea work = WindowFit.X11WorkArea() is { } announced ? screen.Intersect(announced) : screen;
            ScreenArea window = WindowFit.Choose(work);
            Raylib.SetWindowSize(window.Width, window.Height);
            Raylib.SetWindowPosition(window.X, window.Y);
            Log.Info($"Window {window.Width} x {window.Height} on a work area of {work.Width} x {work.Height}");
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private static unsafe void SetIcon(ArtImage icon)
    {
        fixed (byte* p = icon.Rgba)
        {
            // Raylib copies the pixels into the window system, so the pinned buffer may go afterwards.
            Raylib.SetWindowIcon(new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Runs until the window closes, the game quits, the script ends or a stop signal comes; the exit code.</summary>
    public int Run(StopSignals? stop = null)
    {
        while (true)
        {
            if (Raylib.WindowShouldClose() || stop?.Requested == true)
            {
                // Closing counts as going to the background, which keeps the game.
                KeepPlacement();
                app.Close();
                return 0;
            }
            if (!Frame(out int exitCode))
            {
                // Quitting from the menu keeps the window's place as a close does.
                KeepPlacement();
                return exitCode;
            }
        }
    }

    /// <summary>One whole frame; false (with the exit code) when the run is over.</summary>
    public bool Frame(out int exitCode)
    {
        exitCode = 0;
        GameEngine engine = app.Engine;
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        bool background = false;
        if (script == null)
        {
            // Without a window manager the window may never get focus; only a real loss of focus counts.
            bool focused = Raylib.IsWindowFocused();
            seenFocus |= focused;
            background = Raylib.IsWindowMinimized() || (seenFocus && !focused);
        }
        bool leaving = background && !wasBackground;
        wasBackground = background;
        if (!background && engine.IsAppPaused)
        {
            Log.Info("Window is back; game resumed");
            engine.SetAppPaused(false);
        }
        float seconds = script != null ? FrameStep.Seconds : Raylib.GetFrameTime();
        InputState input = engine.Input;
        input.BeginFrame();
        if (script != null && !script.BeforeFrame())
        {
            // A capture asked for by the script's last lines still gets the screen as it stands.
            if (platform.HasPendingCaptures) Draw();
            app.Close();
            exitCode = script.ExitCode;
            return false;
        }
        if (script == null && !engine.IsAppPaused) desktopInput.Feed(input, width, height, cancel: leaving);
        else desktopInput.Discard();
        if (script == null) StepWindowState();
        if (engine.IsAppPaused) engine.PassBackgroundTime(seconds);
        else
        {
            recorder?.Screen(width, height);
            recorder?.Frame(input, seconds, height);
        }
        app.Update(seconds);
        // Paused after the update, so the frame that lost focus still delivers the cancelled touch.
        if (background && !engine.IsAppPaused)
        {
            Log.Info(Raylib.IsWindowMinimized() ? "Window minimised; game paused" : "Window lost focus; game paused");
            engine.SetAppPaused(true);
        }
        Draw();
        app.EndFrame();
        audio?.Update();
        return !app.QuitRequested;
    }

    private void Draw()
    {
        drawList.Build(app.Engine);
        Raylib.BeginDrawing();
        renderer.Draw(drawList);
        platform.WritePendingCaptures();
        EndDrawingProbe?.Invoke(true);
        Raylib.EndDrawing();
        EndDrawingProbe?.Invoke(false);
    }

    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
        audio?.Dispose();
        app.Dispose();
        Raylib.CloseWindow();
        CacheFile.FinishWrites();
    }
}
