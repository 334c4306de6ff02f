using Tessera.Desktop.Input;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;
using Tessera.Game;
using Tessera.Game.Scripting;

namespace Tessera.Desktop.Hosting;

/// <summary>Runs the game without a window: fixed frames at full speed until the script ends or the game quits.</summary>
internal static class HeadlessHost
{
    /// <summary>The exit code of the run. However it ends, the game is kept as on a window close.</summary>
    public static int Run(GameApp app, ScriptRunner? script, InputRecorder? recorder, StopSignals? stop = null)
    {
        InputState input = app.Engine.Input;
        while (!app.QuitRequested && stop?.Requested != true)
        {
            input.BeginFrame();
            if (script != null && !script.BeforeFrame())
            {
                app.Close();
                return script.ExitCode;
            }
            recorder?.Frame(input, FrameStep.Seconds, app.Engine.Screen.Height);
            app.Update(FrameStep.Seconds);
            app.EndFrame();
        }
        app.Close();
        return 0;
    }
}
