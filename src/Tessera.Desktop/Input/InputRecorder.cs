using System.Globalization;
using System.Numerics;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;
using Tessera.Engine.Platform;
using Tessera.Engine.Time;
using Tessera.Game.Scripting;

namespace Tessera.Desktop.Input;

/// <summary>Writes the player's input as a script that replays it: waits between events, touches (top-left origin) and keys.</summary>
internal sealed class InputRecorder : IDisposable
{
    private readonly TextWriter output;
    private double sinceLastEvent;
    private int replayFrames;
    private bool failed;
    private (int Width, int Height) size;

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

    /// <summary>The first lines: the seed and the screen size the game is played with, so the recording replays as it was played.</summary>
    public void Start(int seed, int width, int height)
    {
        size = (width, height);
        Try(() =>
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"size {width} {height}"));
        });
    }

    /// <summary>The screen size this frame; a change is noted in the recording, whose replay keeps the first size.</summary>
    public void Screen(int width, int height)
    {
        if (size == (width, height)) return;
        size = (width, height);
        Try(() => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# the window was resized to {width} x {height} here; the replay keeps the size above")));
    }

    /// <summary>The recorder of a headless run: fixed frames on that screen.</summary>
    public Action<InputState> FixedFrames(ScreenInfo screen) => input => Frame(input, FrameStep.Seconds, screen.Height);

    /// <summary>Records one frame's input; <paramref name="seconds"/> is the frame's length, <paramref name="screenHeight"/> flips y to the script's top-left origin.</summary>
    public void Frame(InputState input, float seconds, int screenHeight)
    {
        if (HasEvents(input))
        {
            Try(() => WriteEvents(input, screenHeight));
            sinceLastEvent = 0;
        }
        // A stalled frame advances the game by at most its longest step; the replay's waits must count the same time.
        sinceLastEvent += Math.Clamp(seconds, 0f, GameClock.MaxStep);
    }

    private void Try(Action write)
    {
        if (failed) return;
        try
        {
            write();
            output.Flush();
        }
        catch (IOException e)
        {
            failed = true;
            Log.Warn($"Stopped recording input: {e.Message}");
        }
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
        // The time after the last event, so the replay ends where the recorded game ended.
        double wait = sinceLastEvent - (replayFrames * FrameStep.Seconds);
        if (wait >= FrameStep.Seconds / 2) Try(() => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wait {wait:0.0000}")));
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
