/*
 * Checks that InputRecorder writes input in the language ScriptRunner plays. One test plays a
 * script on a headless host while recording it, and expects the same text back. The other feeds
 * uneven frames straight to the recorder. Within a frame the order is fixed: BeginFrame, then the
 * input events, then the recorder's Frame, which reads the state they left.
 */
using System.Numerics;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.Input;
using Tessera.Engine.Input;
using Tessera.Engine.Storage;
using Tessera.Game.Hosting;
using Tessera.Game.Scripting;

namespace Tessera.Desktop.Tests;

public sealed class InputRecorderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), $"tessera-record-{Guid.NewGuid():N}");

    [Fact]
    public void A_recording_of_a_script_played_headless_is_the_script_again()
    {
        // Waits are spelled with four decimals, as the recorder writes them, since the comparison
        // is of text and not of meaning.
        const string script = """
            wait 0.5000
            touch down 100 200
            wait 0.1000
            touch move 120 220.5
            touch move 130 230
            wait 0.2500
            touch up
            key q
            mouse down 50 60
            mouse move 55 65
            mouse up
            key 2
            key left
            key shift+tab
            key enter
            wait 1.0000
            key back
            """;
        var options = new HostOptions { DataDir = root, Headless = true, Seed = 3 };
        var data = new DataFolder(root);
        using HeadlessHost host = HeadlessHost.Start(HostSetup.Create(options, data, new Engine.Audio.SilentAudioDevice(),
            new Engine.Platform.HeadlessPlatform("test")));
        var recorded = new StringWriter();
        var recorder = new InputRecorder(recorded);

        int exit = host.Run(new ScriptRunner(host.App, new StringReader(script), TextWriter.Null),
            record: recorder.FixedFrames(host.Engine.Screen));

        Assert.Equal(0, exit);
        // A raw string has no line break after its last line, while the recorder ends each line
        // with one.
        Assert.Equal(script.ReplaceLineEndings("\n") + "\n", recorded.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Real_frame_times_become_waits_a_lost_touch_ends_and_idle_frames_write_nothing()
    {
        var text = new StringWriter();
        var recorder = new InputRecorder(text);
        var input = new InputState();
        void Frame(float seconds, Action<InputState>? act = null)
        {
            input.BeginFrame();
            act?.Invoke(input);
            // The last argument is the screen's height: input counts y from the bottom and the
            // script from the top, so 900 is written as 960 - 900 = 60.
            recorder.Frame(input, seconds, 960);
        }

        Frame(0.013f);
        Frame(0.021f, i => i.AddTouch(0, new Vector2(10.04f, 900), TouchPhase.Began));
        Frame(0.5f, i => i.AddTouch(0, new Vector2(10.04f, 900), TouchPhase.Stationary));
        Frame(0.016f, i => i.AddTouch(0, new Vector2(10.04f, 900), TouchPhase.Cancelled));
        // The second wait is 0.021 + 0.1 less a sixtieth of a second, 0.1043; the cancelling
        // frame's own 0.016 is not in it. The cancelled touch is written as a plain touch up.
        string written = text.ToString();
        Frame(2f);
        Frame(2f);

        // The stalled half-second frame moved the game on by its longest step only, 0.1 s.
        Assert.Equal("wait 0.0130\ntouch down 10 60\nwait 0.1043\ntouch up\n", written.ReplaceLineEndings("\n"));
        // Four idle seconds leave the text as it was, because a wait is written only once some
        // input follows it.
        Assert.Equal(written, text.ToString());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder does no harm.
        }
    }
}
