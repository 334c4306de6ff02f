using System.Numerics;
using Tessera.Desktop.Input;
using Tessera.Engine.Input;

namespace Tessera.Desktop.Tests;

public sealed class InputRecorderTests
{
    [Fact]
    public void Events_are_written_with_the_time_between_them_and_idle_frames_write_nothing()
    {
        var text = new StringWriter();
        var recorder = new InputRecorder(text);
        var input = new InputState();
        void Frame(float seconds, Action<InputState>? act = null)
        {
            input.BeginFrame();
            act?.Invoke(input);
            recorder.Frame(input, seconds);
        }

        Frame(0.5f);
        Frame(0.25f, i => i.AddTouch(0, new Vector2(100.25f, 200), TouchPhase.Began));
        Frame(0.1f, i => i.AddTouch(0, new Vector2(100.25f, 200), TouchPhase.Stationary));
        Frame(0.1f, i => i.AddTouch(0, new Vector2(130, 210.5f), TouchPhase.Moved));
        Frame(0.1f, i => i.AddTouch(0, new Vector2(130, 210.5f), TouchPhase.Cancelled));
        Frame(1f / 3, i =>
        {
            i.Press(Key.Back);
            i.Press(Key.Q);
        });
        string written = text.ToString();
        Frame(2f);

        Assert.Equal(
            "wait 0.5000\ntouch down 100.3 200\nwait 0.3500\ntouch move 130 210.5\nwait 0.1000\ntouch up\nwait 0.1000\nkey back\nkey q\n",
            written.ReplaceLineEndings("\n"));
        Assert.Equal(written, text.ToString());
    }
}
