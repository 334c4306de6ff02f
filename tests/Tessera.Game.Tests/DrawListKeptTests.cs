using Tessera.Engine.Rendering;
using Tessera.Engine.Tests;

namespace Tessera.Game.Tests;

/// <summary>The window keeps one draw list and rebuilds it only when something drawn changed: it must never show a stale frame.</summary>
public class DrawListKeptTests
{
    [Fact]
    public void A_kept_list_matches_a_fresh_build_on_every_frame_of_menus_popups_and_play()
    {
        using var host = new TestHost();
        var kept = new DrawList();
        // What the renderer holds, following the list's changes as it does.
        var mirror = new ListMirror();
        int frames = 0;
        int rewritten = 0;
        host.EachFrame = () =>
        {
            int layout = kept.Layout;
            int version = kept.Version;
            kept.Build(host.Engine);
            mirror.Follow(kept);
            if (kept.Layout == layout && kept.Version != version) rewritten++;
            var fresh = new DrawList();
            fresh.Build(host.Engine);
            frames++;
            string expected = ListMirror.Describe(fresh);
            Assert.Equal(expected, ListMirror.Describe(kept));
            Assert.Equal(expected, mirror.Describe());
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
        Assert.True(rewritten > 100, $"{rewritten} frames written in place");
    }
}
