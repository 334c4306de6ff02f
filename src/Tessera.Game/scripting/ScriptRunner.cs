using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;
using Tessera.Engine.Platform;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;

namespace Tessera.Game.Scripting;

/// <summary>
/// Plays a script of commands, one per line, feeding the game's input frame by frame as a player would.
/// Screen coordinates in scripts are pixels from the top-left corner of the window.
/// </summary>
public sealed class ScriptRunner
{
    private readonly GameApp app;
    private readonly TextReader source;
    private readonly TextWriter output;
    private readonly TextWriter errors;
    private IEnumerator<bool>? current;
    private int lineNumber;
    private bool pointerDown;
    private bool pointerIsMouse;
    private bool hover;
    private Vector2 pointer;
    private bool finished;
    private bool ended;

    /// <summary>Set once the script has given the game a frame.</summary>
    private bool framed;

    public ScriptRunner(GameApp app, TextReader source, TextWriter output, TextWriter? errors = null)
    {
        this.app = app;
        this.source = source;
        this.output = output;
        this.errors = errors ?? Console.Error;
    }

    /// <summary>0 when the script ran to its end or to quit; 2 after a bad line.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Feeds this frame's input; false once the script has ended (then do not run the frame).</summary>
    public bool BeforeFrame()
    {
        while (!finished)
        {
            if (current == null)
            {
                string? line = source.ReadLine();
                if (line == null)
                {
                    finished = true;
                    ended = true;
                    break;
                }
                lineNumber++;
                try
                {
                    current = Parse(line);
                }
                catch (ScriptError e)
                {
                    Fail(e.Message);
                    break;
                }
                if (current == null) continue;
            }
            bool more;
            try
            {
                more = current.MoveNext();
            }
            catch (ScriptError e)
            {
                Fail(e.Message);
                break;
            }
            if (!more)
            {
                current = null;
                continue;
            }
            if (current.Current)
            {
                framed = true;
                return true;
            }
        }
        return false;
    }

    /// <summary>After the input ran out (not after quit or a bad line), goes on with lines that arrive later.</summary>
    public void Resume()
    {
        if (!ended) return;
        ended = false;
        finished = false;
    }

    private GameEngine Engine => app.Engine;

    private void Fail(string message)
    {
        errors.WriteLine($"script line {lineNumber}: {message}");
        ExitCode = 2;
        finished = true;
    }

    /// <summary>A command as a sequence of steps; a step yielding true has filled one frame's input.</summary>
    private IEnumerator<bool>? Parse(string raw)
    {
        int hash = raw.IndexOf('#', StringComparison.Ordinal);
        string line = (hash >= 0 ? raw[..hash] : raw).Trim();
        if (line.Length == 0) return null;
        string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        switch (w[0])
        {
            case "wait":
                Expect(w, 2);
                if (w[1] == "net") return WaitNet();
                return Frames(FramesOf(Number(w[1])));
            case "type":
                if (w.Length < 2) throw new ScriptError("\"type\" takes the text to type");
                return TypeText(line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..].TrimStart());
            case "touch":
            case "mouse":
                bool mouse = w[0] == "mouse";
                if (w.Length >= 2 && w[1] == "up")
                {
                    Expect(w, 2);
                    return TouchUp(mouse);
                }
                Expect(w, 4);
                if (w[1] != "down" && w[1] != "move") throw new ScriptError($"{w[0]} takes down, move or up, not \"{w[1]}\"");
                return TouchAt(w[1] == "down", new Vector2(Number(w[2]), Number(w[3])), mouse);
            case "drag":
                Expect(w, 4);
                return Drag(Integer(w[1]), Integer(w[2]), Integer(w[3]));
            case "key":
                Expect(w, 2);
                if (w[1].Equals("backspace", StringComparison.OrdinalIgnoreCase)) return Input(() => Engine.Input.Backspace());
                return PressKey(KeyOf(w[1]));
            case "click":
                Expect(w, 2);
                return Click(w[1]);
            case "mode":
                Expect(w, 2);
                return Click("mode" + Integer(w[1]).ToString(CultureInfo.InvariantCulture));
            case "background":
                Expect(w, 2);
                return Background(Number(w[1]));
            case "dump":
                Expect(w, 2);
                return Once(() => Dump(w[1] == "-" ? "-" : FileName(w[1])));
            case "capture":
                Expect(w, 2);
                return Capture(FileName(w[1]));
            case "quit":
                Expect(w, 1);
                return Once(() => finished = true);
            case "seed":
                Expect(w, 2);
                CheckSeed(w[1]);
                return null;
            case "size":
                Expect(w, 3);
                BeforeTheFirstFrame("size");
                if (!ScriptPreamble.TryParseSize(w[1], w[2], out _, out _)) throw new ScriptError($"size wants a width and a height from 64 to 16384 pixels, not \"{w[1]} {w[2]}\"");
                return null;
            default:
                throw new ScriptError($"unknown command \"{w[0]}\"");
        }
    }

    /// <summary>The program has started the run with the script's seed already (it reads the top lines first).</summary>
    private void CheckSeed(string text)
    {
        BeforeTheFirstFrame("seed");
        if (!ScriptPreamble.TryParseSeed(text, out int seed)) throw new ScriptError($"\"{text}\" is not a whole number");
        int running = Engine.Services.Seed;
        if (seed != running) throw new ScriptError($"seed {seed} does not take effect: this run was started with seed {running} (a seed line works among the first lines of a script run by tessera)");
    }

    private void BeforeTheFirstFrame(string command)
    {
        if (framed) throw new ScriptError($"{command} is valid only before the first frame, at the top of the script");
    }

    private static void Expect(string[] w, int count)
    {
        if (w.Length != count) throw new ScriptError($"\"{w[0]}\" takes {count - 1} argument(s), got {w.Length - 1}");
    }

    private static float Number(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new ScriptError($"\"{s}\" is not a number");
        return v;
    }

    private static int Integer(string s)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) throw new ScriptError($"\"{s}\" is not a whole number");
        return v;
    }

    /// <summary>The longest wait or background a line may ask for: a day of game time.</summary>
    public const float MaxSeconds = 24 * 60 * 60;

    private static int FramesOf(float seconds)
    {
        if (seconds < 0) throw new ScriptError("a wait cannot be negative");
        if (seconds > MaxSeconds) throw new ScriptError($"a wait of {seconds.ToString(CultureInfo.InvariantCulture)} s is longer than a day");
        return Tessera.Engine.Hosting.FrameStep.FramesIn(seconds);
    }

    /// <summary>The full path of a file the script names, or a bad line when the system would refuse the name.</summary>
    private static string FileName(string name)
    {
        if (name.Contains('\0', StringComparison.Ordinal)) throw new ScriptError("a file name cannot hold a NUL byte");
        string full;
        try
        {
            full = Path.GetFullPath(name);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or System.Security.SecurityException)
        {
            throw new ScriptError($"\"{name}\" is not a usable file name: {e.Message}");
        }
        string leaf = Path.GetFileName(full);
        if (leaf.Length == 0 || Directory.Exists(full)) throw new ScriptError($"\"{name}\" is a folder, not a file");
        // Most file systems take at most 255 bytes in one name.
        if (System.Text.Encoding.UTF8.GetByteCount(leaf) > 255) throw new ScriptError($"the file name \"{leaf[..20]}...\" is too long");
        return full;
    }

    private static Key KeyOf(string name)
    {
        if (ScriptKeys.TryParse(name, out Key key)) return key;
        throw new ScriptError($"unknown key \"{name}\" (a letter, 1 to 4, back, escape, tab, shift+tab, up, down, left, right, enter, space or backspace)");
    }

    private IEnumerator<bool> Once(Action action)
    {
        action();
        yield break;
    }

    /// <summary>The capture is taken at the end of one more frame without new input, so it shows the state the lines before it left.</summary>
    private IEnumerator<bool> Capture(string path)
    {
        Engine.Platform.CaptureScreen(path);
        if (pointerDown) Touch(TouchPhase.Stationary);
        yield return true;
    }

    /// <summary>Frames in which a held touch stays where it is.</summary>
    private IEnumerator<bool> Frames(int count)
    {
        for (int k = 0; k < count; k++)
        {
            if (pointerDown) Touch(TouchPhase.Stationary);
            else Hover();
            yield return true;
        }
    }

    private IEnumerator<bool> TouchAt(bool down, Vector2 screen, bool mouse)
    {
        string name = mouse ? "mouse" : "touch";
        if (down && pointerDown) throw new ScriptError($"{name} down while the {name} is already down");
        if (pointerDown && mouse != pointerIsMouse) throw new ScriptError($"{name} move while the other pointer is down");
        pointerIsMouse = mouse;
        pointer = screen;
        if (!down && !pointerDown)
        {
            // A mouse moves without a button held: only the hover follows it.
            if (!mouse) throw new ScriptError("touch move without touch down");
            hover = true;
            Hover();
            yield return true;
            yield break;
        }
        pointerDown = true;
        Touch(down ? TouchPhase.Began : TouchPhase.Moved);
        yield return true;
    }

    private IEnumerator<bool> TouchUp(bool mouse)
    {
        string name = mouse ? "mouse" : "touch";
        if (!pointerDown || mouse != pointerIsMouse) throw new ScriptError($"{name} up without {name} down");
        Touch(TouchPhase.Ended);
        pointerDown = false;
        yield return true;
    }

    private void Touch(TouchPhase phase)
    {
        Engine.Input.AddTouch(0, ScreenPoint.FromTopLeft(pointer, Engine.Screen.Height), phase);
        Engine.Input.PointerIsMouse = pointerIsMouse;
        Hover();
    }

    /// <summary>A mouse that moved in the script keeps pointing where it was left.</summary>
    private void Hover()
    {
        if (hover && pointerIsMouse) Engine.Input.Hover = ScreenPoint.FromTopLeft(pointer, Engine.Screen.Height);
    }

    private IEnumerator<bool> PressKey(Key key) => Input(() =>
    {
        Engine.Input.Press(key);
        // Enter also confirms a text field, as it does on the keyboard.
        if (key == Key.Enter) Engine.Input.Submit();
    });

    /// <summary>One frame with this input (a key, typed text).</summary>
    private IEnumerator<bool> Input(Action feed)
    {
        feed();
        if (pointerDown) Touch(TouchPhase.Stationary);
        else Hover();
        yield return true;
    }

    private IEnumerator<bool> TypeText(string text) => Input(() =>
    {
        foreach (char c in text) Engine.Input.Type(c);
    });

    /// <summary>
    /// Until no score request is in flight. While one waits on the network no frame runs, so the game is where it was
    /// when the answer lands; each answer is taken in the next frame. The request's own time-out bounds the wait.
    /// </summary>
    private IEnumerator<bool> WaitNet()
    {
        Online.DataServer? server = Online.DataServer.instance;
        // A rename asks again from inside a frame, so a few rounds may follow one another.
        for (int round = 0; server != null && server.InFlight > 0; round++)
        {
            if (round > 1000) throw new ScriptError("wait net: the score requests do not end");
            if (!server.WaitForNetwork(Online.DataServer.REQUEST_TIMEOUT + TimeSpan.FromSeconds(5)))
                throw new ScriptError("wait net: no answer from the score service in time");
            if (pointerDown) Touch(TouchPhase.Stationary);
            yield return true;
        }
    }

    private IEnumerator<bool> Background(float seconds)
    {
        if (seconds < 0) throw new ScriptError("background time cannot be negative");
        if (seconds > MaxSeconds) throw new ScriptError("background time is longer than a day");
        Engine.SetAppPaused(true);
        Engine.PassBackgroundTime(seconds);
        Engine.SetAppPaused(false);
        yield break;
    }

    private IEnumerator<bool> Click(string name)
    {
        if (pointerDown) throw new ScriptError("click while a touch is down");
        UiButton button = FindButton(name) ?? throw new ScriptError($"no button \"{name}\" on screen (see the README for the names)");
        Vector2 at = ScreenOf(button);
        pointer = at;
        pointerIsMouse = false;
        pointerDown = true;
        Touch(TouchPhase.Began);
        yield return true;
        Touch(TouchPhase.Ended);
        pointerDown = false;
        yield return true;
    }

    private UiButton? FindButton(string name)
    {
        UiButton? found = null;
        IReadOnlyList<NodeScript> scripts = Engine.World.Scripts;
        for (int k = 0; k < scripts.Count; k++)
        {
            if (scripts[k] is UiButton b && b.ScriptName == name && b.Interactable && b.Node.ActiveInHierarchy && !b.Node.IsDestroyed) found = b;
        }
        return found;
    }

    /// <summary>Centre of a button in script coordinates (top-left origin).</summary>
    private Vector2 ScreenOf(UiButton button)
    {
        UiRect rect = button.Node.Get<UiRect>()!;
        float factor = 1;
        for (Node? p = button.Node; p != null; p = p.Parent)
        {
            if (p.Get<UiCanvas>() is { } canvas) factor = canvas.ScaleFactor;
        }
        (Vector2 min, Vector2 max) = rect.CanvasRect();
        Vector2 c = (min + max) / 2 * factor;
        return ToScript(c);
    }

    /// <summary>Picks up the piece in a slot and drops it with its anchor square over a board cell.</summary>
    private IEnumerator<bool> Drag(int slot, int row, int col)
    {
        if (pointerDown) throw new ScriptError("drag while a touch is down");
        Manager manager = Manager.instance ?? throw new ScriptError("drag needs a game on screen");
        Block block = PieceIn(manager, slot) ?? throw new ScriptError($"no piece in tray slot {slot}");
        CameraView camera = manager.cameraMain;
        pointer = ToScript(camera.WorldToScreen(block.mTranform.Position));
        pointerIsMouse = false;
        pointerDown = true;
        Touch(TouchPhase.Began);
        yield return true;
        for (int k = 0; k < 12; k++)
        {
            Touch(TouchPhase.Stationary);
            yield return true;
        }
        // A scene that left while the piece was held has no board to aim at: the finger lets go where it is.
        if (Cells.instance is not { } board || block.Node.IsDestroyed)
        {
            Touch(TouchPhase.Ended);
            pointerDown = false;
            yield return true;
            yield break;
        }
        Vector3 offset = block.trans[0].Position - block.mTranform.Position;
        Vector3 cell = board.Node.TransformPoint(Data.MatrixToPos(row, col));
        Vector3 world = cell - new Vector3(0, 2.6f, 0) - offset;
        Vector2 from = pointer;
        Vector2 to = ToScript(camera.WorldToScreen(world));
        const int steps = 8;
        for (int k = 1; k <= steps; k++)
        {
            pointer = Vector2.Lerp(from, to, (float)k / steps);
            Touch(TouchPhase.Moved);
            yield return true;
        }
        for (int k = 0; k < 2; k++)
        {
            Touch(TouchPhase.Stationary);
            yield return true;
        }
        Touch(TouchPhase.Ended);
        pointerDown = false;
        yield return true;
    }

    private static Block? PieceIn(Manager manager, int slot)
    {
        foreach (Block b in manager.blocks)
        {
            if (b.idPosInBot == slot && !b.Node.IsDestroyed) return b;
        }
        return null;
    }

    private Vector2 ToScript(Vector2 bottomLeft) => ScreenPoint.ToTopLeft(bottomLeft, Engine.Screen.Height);

    private void Dump(string target)
    {
        string json = Snapshot.Build(app, target != "-");
        if (target == "-")
        {
            output.WriteLine(json);
            output.Flush();
            return;
        }
        try
        {
            File.WriteAllText(target, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptError($"cannot write {target}: {e.Message}");
        }
    }
}
