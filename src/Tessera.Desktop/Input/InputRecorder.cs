using System.Globalization;
using System.Numerics;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;
using Tessera.Engine.Platform;
using Tessera.Game.Scripting;

namespace Tessera.Desktop.Input;

/// <summary>Writes the player's input as a script that replays it: waits between events, touches (top-left origin) and keys.</summary>
internal sealed class InputRecorder : IDisposable
{
    private readonly TextWriter output;
    private double sinceLastEvent;
    private int replayFrames;
    private bool failed;

    public InputRecorder(TextWriter output)
    {
        this.output = output;
    }

    /// <summary>A recorder writing to a new file, or null (logged) when the file cannot be made.</summary>
    public static InputRecorder? Create(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new InputRecorder(new StreamWriter(full, append: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Cannot record input to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The recorder of a headless run: fixed frames on that screen.</summary>
    public Action<InputState> FixedFrames(ScreenInfo screen) => input => Frame(input, FrameStep.Seconds, screen.Height);

    /// <summary>Records one frame's input; <paramref name="seconds"/> is the frame's length, <paramref name="screenHeight"/> flips y to the script's top-left origin.</summary>
    public void Frame(InputState input, float seconds, int screenHeight)
    {
        if (!failed && HasEvents(input))
        {
            try
            {
                WriteEvents(input, screenHeight);
                output.Flush();
            }
            catch (IOException e)
            {
                failed = true;
                Log.Warn($"Stopped recording input: {e.Message}");
            }
            sinceLastEvent = 0;
        }
        sinceLastEvent += seconds;
    }

    private static bool HasEvents(InputState input)
    {
        for (int k = 0; k < input.TouchCount; k++)
        {
            if (input.GetTouch(k).Phase != TouchPhase.Stationary) return true;
        }
        foreach (Key key in ScriptKeys.All)
        {
            if (input.WasPressed(key)) return true;
        }
        return false;
    }

    private void WriteEvents(InputState input, int screenHeight)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        // On replay every command line takes a frame of its own; the wait covers only the rest.
        double wait = sinceLastEvent - (replayFrames * FrameStep.Seconds);
        if (wait >= FrameStep.Seconds / 2) output.WriteLine(string.Create(inv, $"wait {wait:0.0000}"));
        replayFrames = 0;
        // A mouse replays as a mouse: its piece floats lower than a finger's.
        string pointer = input.PointerIsMouse ? "mouse" : "touch";
        for (int k = 0; k < input.TouchCount; k++)
        {
            TouchPoint t = input.GetTouch(k);
            Vector2 at = ScreenPoint.ToTopLeft(t.Position, screenHeight);
            string? line = t.Phase switch
            {
                TouchPhase.Began => string.Create(inv, $"{pointer} down {at.X:0.#} {at.Y:0.#}"),
                TouchPhase.Moved => string.Create(inv, $"{pointer} move {at.X:0.#} {at.Y:0.#}"),
                TouchPhase.Ended or TouchPhase.Cancelled => $"{pointer} up",
                _ => null,
            };
            if (line != null) Write(line);
        }
        foreach (Key key in ScriptKeys.All)
        {
            if (input.WasPressed(key)) Write("key " + ScriptKeys.Name(key));
        }
    }

    private void Write(string line)
    {
        output.WriteLine(line);
        replayFrames++;
    }

    public void Dispose()
    {
        try
        {
            output.Dispose();
        }
        catch (IOException e)
        {
            Log.Warn($"Could not finish the input recording: {e.Message}");
        }
    }
}
