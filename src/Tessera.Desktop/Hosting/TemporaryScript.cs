/*
 * Turns script lines into frames to run: BeforeFrame reads lines only while framesLeft is zero,
 * then spends one frame per call. It returns false at the end of the input or, with ExitCode 2, on
 * an unknown command.
 */
using System.Globalization;
using Tessera.Engine.Hosting;
using Tessera.Game;

namespace Tessera.Desktop.Hosting;

/// <summary>Stand-in for the game's script runner until it lands: wait, capture, quit.</summary>
internal sealed class TemporaryScript : IInputScript
{
    private readonly GameApp app;
    private readonly TextReader source;
    private int framesLeft;

    public TemporaryScript(GameApp app, TextReader source)
    {
        this.app = app;
        this.source = source;
    }

    public int ExitCode { get; private set; }

    public bool BeforeFrame()
    {
        // Blank lines and a wait of zero frames leave the count at 0, so the next line is read
        // within the same call.
        while (framesLeft == 0)
        {
            string? line = source.ReadLine();
            if (line == null) return false;
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            switch (parts[0])
            {
                case "wait":
                    framesLeft = FrameStep.FramesIn(double.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                case "capture":
                    app.Engine.Platform.CaptureScreen(parts[1]);
                    framesLeft = 1;
                    break;
                case "quit":
                    app.Engine.Platform.Quit();
                    framesLeft = 1;
                    break;
                default:
                    Console.Error.WriteLine($"bad line: {line}");
                    ExitCode = 2;
                    return false;
            }
        }
        // The frame about to run is counted here: a count of 3 returns true three times before
        // another line is read.
        framesLeft--;
        return true;
    }
}
