/*
 * Checks how a scene singleton's static slot is claimed and given back, first with a counting
 * probe, then with the game's own scripts across a scene change and a second host. The slot
 * outlives a host, so each test reads it while the host it belongs to is still current.
 */
using Tessera.Engine.Scene;
using Tessera.Game.Core;
using Tessera.Game.UI;

namespace Tessera.Game.Tests;

public class SceneSingletonTests
{
    private sealed class Probe : SceneSingleton<Probe>
    {
        public int claims;
        public int releases;

        protected override void Claimed() => claims++;

        protected override void Released() => releases++;
    }

    private static Probe Spawn(TestHost host)
    {
        var node = new Node("probe");
        Probe probe = node.Add(new Probe());
        host.Engine.World.Spawn(node);
        return probe;
    }

    [Fact]
    public void The_first_copy_claims_a_second_removes_itself_and_destroying_the_instance_gives_the_slot_back()
    {
        using var host = new TestHost();
        Probe first = Spawn(host);
        Probe second = Spawn(host);
        host.Run("wait 0.1");

        Assert.Same(first, Probe.instance);
        Assert.True(second.Node.IsDestroyed);
        Assert.Equal((1, 0), (first.claims, second.claims));
        // The rejected copy is destroyed as well, yet it must not report a release, since it never
        // held the slot.
        Assert.Equal(0, second.releases);

        host.Engine.World.DestroyNow(first.Node);
        Assert.Null(Probe.instance);
        Assert.Equal(1, first.releases);
        Assert.Same(Spawn(host), Probe.instance);
    }

    [Fact]
    public void A_scene_change_releases_the_scenes_scripts_and_a_new_run_starts_with_no_instance()
    {
        using (var earlier = new TestHost())
        {
            earlier.StartMode(8);
            Assert.NotNull(Manager.instance);
            earlier.Run("key back", "wait 0.5", "click home", "wait 2.5");
            Assert.Null(Manager.instance);
            Assert.Null(Cells.instance);
            // This probe still holds the slot when the block disposes its host, so the null check
            // below shows that a new run does not inherit it.
            Spawn(earlier);
        }

        using var host = new TestHost();
        Assert.Null(Probe.instance);
        Assert.Same(host.Engine.World, Menu.instance!.Node.World);
    }
}
