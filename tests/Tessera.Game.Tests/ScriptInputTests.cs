/*
 * Drives the script runner through its edges: touch coordinates, lines it must reject, a drag that
 * loses its board, and stored values JSON cannot hold as numbers. Each test feeds lines to a host,
 * then reads the outcome from a logging node, the returned error or the snapshot.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tessera.Engine.Input;
using Tessera.Engine.Scene;

namespace Tessera.Game.Tests;

public class ScriptInputTests
{
    private sealed class TouchLog : NodeScript
    {
        public readonly List<TouchPoint> seen = new();

        /// <summary>
        /// Touches are copied on each frame, so one that lasts several frames is logged several
        /// times; the test therefore picks it out by its Began phase.
        /// </summary>
        protected override void EveryFrame() => seen.AddRange(Engine.Input.Touches);
    }

    [Fact]
    public void A_script_touch_counts_from_the_top_left_and_reaches_the_game_with_y_up()
    {
        using var host = new TestHost();
        var node = new Node("touch log");
        TouchLog log = node.Add(new TouchLog());
        host.Engine.World.Spawn(node);
        host.Run("wait 0.1", "touch down 120 50", "touch up");

        // Script y counts down from the top, so 50 becomes Height - 50. Single also fails if the
        // touch began twice.
        Assert.Equal(new Vector2(120, host.Engine.Screen.Height - 50), log.seen.Single(t => t.Phase == TouchPhase.Began).Position);
    }

    public static TheoryData<string> BadLines() =>
    [
        "wait 1e9", "wait 86400.5", "wait -0.5", "wait NaN", "wait Infinity", "wait -Infinity", "background 1e9", "background NaN",
        "dump a\0b.json", "capture a\0b.png", "dump " + new string('n', 300), "capture " + new string('n', 300) + ".png", "dump /", "capture .",
    ];

    [Theory]
    [MemberData(nameof(BadLines))]
    public void ABadLineStopsTheScriptWithItsNumber(string line)
    {
        using var host = new TestHost();
        string error = host.RunToBadLine("wait 0.1", line, "wait 1");
        // The bad line is second, after a valid wait, so the number must count from 1.
        Assert.StartsWith("script line 2: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ADragWhoseBoardGoesAwayLetsGo()
    {
        using var host = new TestHost();
        host.StartMode(8);
        // The scene is on its way out: the piece is lifted, and the board is gone before it would move.
        host.Run("key back", "wait 0.5", "click home", "wait 0.3", "drag 0 3 3", "wait 3");
        Assert.Equal("Menu", host.Dump().GetProperty("scene").GetString());
    }

    [Fact]
    public void TheSnapshotWritesAnyStoredValue()
    {
        using var dir = new PreparedDataDir(Encoding.UTF8.GetBytes("f : NaN : System.Single ; d : -Infinity : System.Double ; e : 1E+300 : System.Double ; l : 9000000000 : System.Int64"));
        using var host = new TestHost(dataDir: dir.Path);
        host.Run("wait 0.1");
        JsonElement stored = host.Dump().GetProperty("stored");
        // NaN and the infinities have no JSON number form and come back as strings. 9000000000
        // exceeds the int range and must survive as a long.
        Assert.Equal(("NaN", "-Infinity", 1e300, 9000000000L),
            (stored.GetProperty("f").GetString(), stored.GetProperty("d").GetString(), stored.GetProperty("e").GetDouble(), stored.GetProperty("l").GetInt64()));
    }
}
