/*
 * Builds the time mode's two root nodes and spawns them in the world. The first carries the
 * TimeCount script, which is handed the clock panel's frame, text and bar and a template for its
 * added-time label. The second carries PoolAddTime with a template for the bonus marks. The
 * templates hold factories, and each run of one builds a fresh node.
 */
using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.Core.Items;
using Tessera.Game.UI;

namespace Tessera.Game.Scenes;

/// <summary>The time mode's clock panel above the board and the registry of time bonuses.</summary>
public static class TimeLayout
{
    public static void Add(World world)
    {
        var clock = new Node("TimeCount");
        var frame = new Node("Frame") { LocalPosition = new Vector3(0.3f, 5.55f, -3f) };
        // Positions are relative to the frame, so the icon lies at x 0.3 - 1.62 = -1.32 from the
        // clock node; the scale shrinks its 1.6 picture to 0.72.
        var icon = new Node("Stopwatch") { LocalPosition = new Vector3(-1.62f, 0, -0.05f), LocalScale = new Vector3(0.45f, 0.45f, 1) };
        icon.Add(new SpriteView { Sprite = Sprites.Mode("time"), Order = 22 });
        frame.AddChild(icon);
        var back = new Node("BarBack") { LocalPosition = new Vector3(0, 0, 0.01f) };
        back.Add(new SpriteView { Sprite = Sprites.Pixel, SliceSize = TimeCount.BarSize, Tint = Rgba.FromBytes(20, 16, 40), Order = 20 });
        frame.AddChild(back);
        var bar = new Node("Bar");
        // Has the same size as the back and the next order up, so the back shows only where the
        // bar does not cover it.
        SpriteView barView = bar.Add(new SpriteView { Sprite = Sprites.Pixel, SliceSize = TimeCount.BarSize, Tint = Widgets.Gold, Order = 21 });
        frame.AddChild(bar);
        var seconds = new Node("Seconds") { LocalPosition = new Vector3(0, 0.02f, -0.05f) };
        TextView secondsText = seconds.Add(new TextView { FontSize = 0.3f, Color = Rgba.White, Outline = Rgba.FromBytes(60, 30, 10), Order = 23 });
        frame.AddChild(seconds);
        // Only the frame is hidden; TimeCount sits on the clock node above it, which stays active.
        frame.SetActive(false);
        clock.AddChild(frame);
        clock.Add(new TimeCount
        {
            frame = frame,
            txtTime = secondsText,
            sprRender = barView,
            addTime = new Template("AddTime", () =>
            {
                var label = new Node("AddTime");
                label.Add(new TextView { FontSize = 0.4f, Color = Widgets.Gold, Outline = Rgba.White, Order = 24 });
                return label;
            }),
        });
        world.Spawn(clock);

        var pool = new Node("PoolAddTime");
        pool.Add(new PoolAddTime
        {
            template = new Template("TimeAdd", () =>
            {
                var bonus = new Node("TimeAdd");
                bonus.Add(new SpriteView { Sprite = Sprites.Glow, Tint = Widgets.Gold.WithAlpha(0.8f), Order = 6 });
                var count = new Node("Count") { LocalPosition = new Vector3(0, 0.02f, -0.05f) };
                TextView text = count.Add(new TextView { FontSize = 0.4f, Color = Rgba.White, Outline = Rgba.FromBytes(90, 50, 10), Order = 7 });
                bonus.AddChild(count);
                // The text is local to the factory, so each bonus writes to its own count and not
                // to a shared one.
                bonus.Add(new TimeAdd { txtCount = text });
                return bonus;
            }),
        });
        world.Spawn(pool);
    }
}
