using Tessera.Engine.Rendering;

namespace Tessera.Game.Tests;

/// <summary>The window keeps one draw list and rebuilds it only when something drawn changed: it must never show a stale frame.</summary>
public class DrawListKeptTests
{
    private static string Describe(DrawList l) =>
        string.Join("\n", l.Commands.ToArray().Select(c => $"{c.Kind} {c.Name} {c.Center} {c.Size} {c.Angle} {c.Tint} {c.Slice} {c.FontSize} {c.Align} {c.Outline} {c.Ellipsis} {c.Masked}")
            .Concat(l.Masks.Select(m => $"mask {m.Min} {m.Max}")));

    [Fact]
    public void A_kept_list_matches_a_fresh_build_on_every_frame_of_menus_popups_and_play()
    {
        using var host = new TestHost();
        var kept = new DrawList();
        int frames = 0;
        host.EachFrame = () =>
        {
            kept.Build(host.Engine);
            var fresh = new DrawList();
            fresh.Build(host.Engine);
            frames++;
            if (fresh.Count != kept.Count || !fresh.Commands.SequenceEqual(kept.Commands) || !fresh.Masks.SequenceEqual(kept.Masks))
                Assert.Equal(Describe(fresh), Describe(kept));
        };

        // The menu under the mouse and the keyboard, its settings popup, a game with clears and items, the pause popup, home.
        host.Run("wait 1.6", "mouse move 270 480", "wait 0.3", "key tab", "wait 0.3", "click settings", "wait 0.5", "click sound", "wait 0.5",
            "key back", "wait 0.5", "mode 8", "wait 5");
        for (int k = 0; k < 12; k++) AutoPlayer.Move(host);
        host.Run("wait 2", "key back", "wait 0.5", "click home", "wait 3");
        int settled = kept.Version;
        host.Run("wait 2");

        // The menu at rest draws the same list, built once.
        Assert.Equal(settled, kept.Version);
        Assert.True(frames > 1000, $"{frames} frames");
    }
}
