using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Scene;

namespace Tessera.Game.Tests;

public class ScriptInputTests
{
    private sealed class TouchLog : NodeScript
    {
        public readonly List<TouchPoint> seen = new();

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

        Assert.Equal(new Vector2(120, host.Engine.Screen.Height - 50), log.seen.Single(t => t.Phase == TouchPhase.Began).Position);
    }
}
