using Tessera.Engine;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;
using Tessera.Game.Scripting;

namespace Tessera.Game.Hosting;

/// <summary>
/// The game without a window, in fixed frames at full speed: the --headless run, the tests and the benches all
/// step it here, so they share one frame order.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private HeadlessHost(GameApp app)
    {
        App = app;
    }

    public GameApp App { get; }

    public GameEngine Engine => App.Engine;

    public static HeadlessHost Start(GameSetup setup)
    {
        GameApp app = GameApp.Start(setup);
        app.Engine.Screen.Width = setup.ScreenWidth;
        app.Engine.Screen.Height = setup.ScreenHeight;
        return new HeadlessHost(app);
    }

    /// <summary>
    /// One frame: last frame's input edges go, the script (if any) feeds this frame's input, the recorder sees it,
    /// then the game's logic and the end of the frame. False, without running the frame, once the script has ended.
    /// </summary>
    public bool Frame(ScriptRunner? script = null, Action<InputState>? record = null)
    {
        InputState input = Engine.Input;
        input.BeginFrame();
        if (script != null && !script.BeforeFrame()) return false;
        record?.Invoke(input);
        App.Update(FrameStep.Seconds);
        App.EndFrame();
        return true;
    }

    /// <summary>
    /// Frames until the script ends, the game quits or <paramref name="stop"/> says so; the exit code. However it
    /// ends, the game is kept as on a window close.
    /// </summary>
    public int Run(ScriptRunner? script, Func<bool>? stop = null, Action<InputState>? record = null)
    {
        while (!App.QuitRequested && stop?.Invoke() != true)
        {
            if (Frame(script, record)) continue;
            App.Close();
            return script!.ExitCode;
        }
        App.Close();
        return 0;
    }

    public void Dispose() => App.Dispose();
}
