using Tessera.Desktop.Input;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;
using Tessera.Game;
using Tessera.Game.Scripting;

namespace Tessera.Desktop.Hosting;

/// <summary>Runs the game without a window: fixed frames at full speed until the script ends or the game quits.</summary>
internal static class HeadlessHost
{
    /// <summary>The exit code of the run.</summary>
    public static int Run(GameApp app, ScriptRunner? script, InputRecorder? recorder)
    {
        InputState input = app.Engine.Input;
        while (!app.QuitRequested)
        {
            input.BeginFrame();
            if (script != null && !script.BeforeFrame()) return script.ExitCode;
            recorder?.Frame(input, FrameStep.Seconds, app.Engine.Screen.Height);
            app.Update(FrameStep.Seconds);
            app.EndFrame();
        }
        return 0;
    }
}
