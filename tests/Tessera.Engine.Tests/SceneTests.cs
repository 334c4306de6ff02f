/*
 * Exercises the scene side of the engine: node lifetime and script hooks, scene changes,
 * transforms, ray casts, the camera, draw order, pooling, activity and draw stamps. Tests that
 * need a world get an engine from EngineKit in a temporary folder, spawn small trees and run
 * frames by hand. Update runs the hooks and EndFrame carries out what was put off, so it matters
 * on which side of EndFrame a check stands. The private scripts turn hook calls into log entries
 * or counts, and the later theories pick their actions from strings in the test data.
 */
using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;
using Tessera.Engine.Physics;
using Tessera.Engine.Rendering;
using Tessera.Engine.Scene;
using Tessera.Engine.Tests.Storage;

namespace Tessera.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed class Recorder : NodeScript
    {
        public List<string> Log { get; } = new();

        protected internal override void Created() => Log.Add("created");

        protected internal override void FirstFrame() => Log.Add("first");

        protected internal override void EveryFrame() => Log.Add("frame");

        protected internal override void AppPause(bool paused) => Log.Add(paused ? "pause" : "resume");

        protected internal override void Destroyed() => Log.Add("destroyed");
    }

    /// <summary>
    /// Destroy puts the end off: the node still gets the second Update, which is why frame stands
    /// once more after resume, and it is destroyed, with its hook run, by the time EndFrame
    /// returns.
    /// </summary>
    [Fact]
    public void HooksRunInOrderAndDestructionWaitsForTheFrameEnd()
    {
        GameEngine e = EngineKit.Create(folder);
        var node = new Node("n");
        var r = node.Add(new Recorder());
        e.World.Spawn(node);
        e.Update(EngineKit.Frame);
        e.SetAppPaused(true);
        e.SetAppPaused(false);
        e.World.Destroy(node);
        Assert.False(node.IsDestroyed);
        e.Update(EngineKit.Frame);
        e.EndFrame();
        Assert.True(node.IsDestroyed);
        Assert.Equal(new[] { "created", "first", "frame", "pause", "resume", "frame", "destroyed" }, r.Log);
    }

    // A creation hook that spawns, or destroys a script still waiting for its own creation.
    private sealed class Spawner(List<string> log, string name, Action? onCreated = null) : NodeScript
    {
        protected internal override void Created()
        {
            log.Add(name);
            onCreated?.Invoke();
        }
    }

    /// <summary>
    /// Spawn runs the creation hooks before it returns, as no Update is called here. The node extra
    /// is spawned while root's hook runs, yet its own hook waits until the rest of the first tree
    /// is done: root, killer, late, then extra.
    /// </summary>
    [Fact]
    public void CreationHooksRunOnceEachInTreeOrderWhenOneSpawnsMoreAndNoneForAScriptDestroyedBeforeItsTurn()
    {
        GameEngine e = EngineKit.Create(folder);
        var log = new List<string>();
        var root = new Node("root");
        var doomed = new Node("doomed");
        var late = new Node("late");
        late.Add(new Spawner(log, "late"));
        root.Add(new Spawner(log, "root", () =>
        {
            var extra = new Node("extra");
            extra.Add(new Spawner(log, "extra"));
            e.World.Spawn(extra);
        }));
        var killer = new Node("killer");
        killer.Add(new Spawner(log, "killer", () => e.World.DestroyNow(doomed)));
        // killer must be parented before doomed: children get their hooks in the order they were
        // added, so killer destroys doomed while that one still waits for its turn.
        killer.SetParent(root);
        doomed.Add(new Spawner(log, "doomed"));
        doomed.SetParent(root);
        late.SetParent(root);

        e.World.Spawn(root);

        Assert.Equal(new[] { "root", "killer", "late", "extra" }, log);
        Assert.True(doomed.IsDestroyed);
    }

    /// <summary>
    /// Load puts the change off: after Update the root a is still there, and EndFrame makes the
    /// switch. LoadNow, used for A, takes effect without an EndFrame.
    /// </summary>
    [Fact]
    public void SceneLoadKeepsOnlyObjectsThatSurviveSceneChanges()
    {
        GameEngine e = EngineKit.Create(folder);
        var keep = new Node("keep") { KeepAcrossScenes = true };
        e.World.Spawn(keep);
        e.Scenes.Register("A", w => w.Spawn(new Node("a")));
        e.Scenes.Register("B", w => w.Spawn(new Node("b")));
        e.Scenes.LoadNow("A");
        e.Scenes.Load("B");
        e.Update(EngineKit.Frame);
        Assert.Contains(e.World.Roots, n => n.Name == "a");
        e.EndFrame();
        Assert.Equal(new[] { "b", "keep" }, e.World.Roots.Select(n => n.Name).OrderBy(x => x));
        Assert.Equal("B", e.Scenes.Current);
    }

    [Fact]
    public void TemplatesMakeFreshCopiesWithTheTemplateName()
    {
        // The factory names its node whatever, so the name Cell can only come from Create.
        var t = new Template("Cell", () => new Node("whatever"));
        Node a = t.Create();
        Node b = t.Create();
        Assert.NotSame(a, b);
        Assert.Equal("Cell", a.Name);
    }

    /// <summary>
    /// The child's offset (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2) and added
    /// to the parent's (1, 2), giving (1, 4). Setting Position has to undo this: (5, 5) less (1, 2)
    /// is (4, 3), turned back (3, -4), halved to a local (1.5, -2).
    /// </summary>
    [Fact]
    public void WorldPositionFollowsParentsScaleAndRotation()
    {
        var parent = new Node { LocalPosition = new Vector3(1, 2, 0), LocalScale = new Vector3(2, 2, 1), LocalAngle = 90 };
        var child = new Node { LocalPosition = new Vector3(1, 0, -1) };
        parent.AddChild(child);
        Vector3 w = child.Position;
        Assert.Equal(1f, w.X, 4);
        Assert.Equal(4f, w.Y, 4);
        child.Position = new Vector3(5, 5, 0);
        Assert.Equal(5f, child.Position.X, 4);
        Assert.Equal(5f, child.Position.Y, 4);
    }

    [Fact]
    public void RayCastTakesTheNearestBoxOnAnAllowedLayer()
    {
        GameEngine e = EngineKit.Create(folder);
        Node Box(string name, float y, int layer)
        {
            var n = new Node(name) { LocalPosition = new Vector3(0, y, 0), Layer = layer };
            n.Add(new BoxHitArea { Size = new Vector2(1, 1) });
            return e.World.Spawn(n);
        }
        Box("near", 2, 3);
        Box("far", 5, 8);
        Box("hidden", 3.5f, 8).SetActive(false);
        // The mask ~0 has every layer bit set. Coming down from y = 10, the ray meets far at 5
        // before near at 2, although near was spawned first.
        RayHit? any = RayCaster.Cast(e.World, new Vector2(0, 10), new Vector2(0, -1), 20, ~0);
        // The mask 1 << 8 lets only layer 8 through. Going up from 0, the ray passes near, which
        // is on layer 3, then hidden at 3.5, which is on layer 8 but switched off, and stops at
        // far.
        RayHit? onlyEight = RayCaster.Cast(e.World, new Vector2(0, 0), new Vector2(0, 1), 20, 1 << 8);
        RayHit? tooShort = RayCaster.Cast(e.World, new Vector2(0, 0), new Vector2(0, 1), 1, ~0);
        Assert.Equal("far", any!.Value.Node.Name);
        Assert.Equal("far", onlyEight!.Value.Node.Name);
        Assert.Null(tooShort);
    }

    /// <summary>
    /// Size is half the visible height in world units: pixel row 480 of 960 lands on the camera's
    /// own y of 1 and row 960 lands 6.4 above it, so screen y grows upwards. The point (-2, 3) goes
    /// to the screen and back, which holds only if the two conversions undo each other.
    /// </summary>
    [Fact]
    public void CameraConvertsScreenToWorldAndBack()
    {
        GameEngine e = EngineKit.Create(folder, 540, 960);
        var cam = new Node { LocalPosition = new Vector3(1, 1, -10) };
        CameraView view = cam.Add(new CameraView { Size = 6.4f });
        e.World.Spawn(cam);
        Vector3 centre = view.ScreenToWorld(new Vector2(270, 480));
        Vector3 top = view.ScreenToWorld(new Vector2(270, 960));
        Assert.Equal(1f, centre.X, 4);
        Assert.Equal(1f + 6.4f, top.Y, 4);
        Vector2 back = view.WorldToScreen(new Vector3(-2, 3, 0));
        Vector3 again = view.ScreenToWorld(back);
        Assert.Equal(-2f, again.X, 3);
        Assert.Equal(3f, again.Y, 3);
    }

    private sealed class Pooled : NodeScript
    {
    }

    /// <summary>
    /// Log can be set, so several scripts can write to one list, which then shows the order across
    /// nodes. The first-frame hook writes the bare name and the per-frame hook adds a word to it,
    /// so the two can be told apart.
    /// </summary>
    private sealed class Starts : NodeScript
    {
        public List<string> Log { get; set; } = new();

        protected internal override void FirstFrame() => Log.Add(Node.Name);

        protected internal override void EveryFrame() => Log.Add(Node.Name + " frame");
    }

    /// <summary>
    /// Being spawned under a switched-off node does not use up the first-frame hook: it is held
    /// back until the node and those above it are on, however that comes about, and then runs ahead
    /// of the per-frame hook.
    /// </summary>
    [Fact]
    public void A_script_under_a_switched_off_node_starts_when_it_is_switched_on_or_moved_under_an_active_one_and_never_once_destroyed()
    {
        GameEngine e = EngineKit.Create(folder);
        var log = new List<string>();
        var off = new Node("off");
        off.SetActive(false);
        var a = new Node("a");
        var b = new Node("b");
        var c = new Node("c");
        a.Add(new Starts { Log = log });
        b.Add(new Starts { Log = log });
        c.Add(new Starts { Log = log });
        off.AddChild(a);
        off.AddChild(b);
        off.AddChild(c);
        e.World.Spawn(off);
        Node shown = e.World.Spawn(new Node("shown"));
        e.Update(EngineKit.Frame);
        Assert.Empty(log);

        // Moved out from under the switched-off node, b starts; the other two wait.
        b.SetParent(shown);
        e.Update(EngineKit.Frame);
        Assert.Equal(new[] { "b", "b frame" }, log);

        // c goes before the node above both is switched on: a starts alone, and c never runs.
        log.Clear();
        e.World.DestroyNow(c);
        off.SetActive(true);
        e.Update(EngineKit.Frame);
        Assert.Equal(new[] { "a", "a frame", "b frame" }, log);
    }

    [Fact]
    public void A_script_started_again_runs_its_first_frame_hook_once_more_when_next_shown()
    {
        GameEngine e = EngineKit.Create(folder);
        var log = new List<string>();
        Node a = e.World.Spawn(new Node("a"));
        var starts = a.Add(new Starts { Log = log });
        e.Update(EngineKit.Frame);
        log.Clear();

        // Put away and taken again, as a pooled copy is: the hook waits until the node is shown, and runs once.
        a.SetActive(false);
        // Two requests made before the node is shown must count as one: the bare a stands only
        // once in the log below.
        starts.StartAgain();
        starts.StartAgain();
        e.Update(EngineKit.Frame);
        Assert.Empty(log);
        a.SetActive(true);
        e.Update(EngineKit.Frame);
        e.Update(EngineKit.Frame);
        Assert.Equal(new[] { "a", "a frame", "a frame" }, log);
    }

    [Fact]
    public void A_node_switched_off_at_frame_end_stays_on_through_the_frame_as_a_destroyed_one_would()
    {
        GameEngine e = EngineKit.Create(folder);
        Node kept = e.World.Spawn(new Node("kept"));
        Node gone = e.World.Spawn(new Node("gone"));
        e.Update(EngineKit.Frame);

        // Both requests are held until the end of the frame: after the next Update kept is still
        // on and gone not yet destroyed, and EndFrame carries out the two together.
        e.World.SwitchOffAtFrameEnd(kept);
        e.World.Destroy(gone);
        e.Update(EngineKit.Frame);
        Assert.Equal((true, false), (kept.ActiveSelf, gone.IsDestroyed));
        e.EndFrame();
        Assert.Equal((false, true), (kept.ActiveSelf, gone.IsDestroyed));

        // Switched on again before the next frame's end, it stays on.
        kept.SetActive(true);
        e.Update(EngineKit.Frame);
        e.EndFrame();
        // The first EndFrame must use the request up; if it were still held, this second one would
        // switch kept off again.
        Assert.True(kept.ActiveSelf);
    }

    /// <summary>
    /// Lower Order draws first; within one Order the larger world z goes first, and ties fall back
    /// to tree order. Here first (-5) leads and late (1) ends, while the rest go by depth: far and
    /// child at 3, holder at 1, the two zeros, near at -2.
    /// </summary>
    [Fact]
    public void World_sprites_draw_by_order_then_the_deeper_first_then_in_tree_order()
    {
        GameEngine e = EngineKit.Create(folder);
        var root = new Node("root");
        root.Add(new CameraView());
        Node Sprite(string name, int order, float z, Node? parent = null)
        {
            var n = new Node(name) { LocalPosition = new Vector3(0, 0, z) };
            n.Add(new SpriteView { Sprite = new Sprite(name, 1, 1), Order = order });
            (parent ?? root).AddChild(n);
            return n;
        }
        Sprite("late", 1, 0);
        Sprite("near", 0, -2);
        Sprite("far", 0, 3);
        Sprite("zero", 0, 0);
        // -0f equals 0f but has other bits, so a sort on raw bits would tell the two apart; they
        // must tie and keep the order in which they were added.
        Sprite("negative zero", 0, -0f);
        Node holder = Sprite("holder", 0, 1);
        holder.LocalScale = new Vector3(1, 1, 2);
        // At depth 1 + 2 * 1 = 3, tied with "far" and met after it.
        Sprite("child", 0, 1, holder);
        Sprite("first", -5, 9);
        // Its Order of -9 would put it ahead of all the others, so its absence from the expected
        // names shows that a switched-off node is not drawn.
        var hidden = Sprite("hidden", -9, 0);
        hidden.SetActive(false);
        e.World.Spawn(root);

        var list = new DrawList();
        list.Build(e);

        string[] names = list.Commands.ToArray().Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "first", "far", "child", "holder", "zero", "negative zero", "near", "late" }, names);
    }

    [Fact]
    public void A_pool_hands_out_its_oldest_free_copy_shown_and_unparented_before_it_makes_a_new_one()
    {
        GameEngine e = EngineKit.Create(folder);
        var made = 0;
        var template = new Template("Item", () =>
        {
            made++;
            var n = new Node("x");
            n.Add(new Pooled());
            return n;
        });
        var pool = new NodePool<Pooled>();
        var holder = e.World.Spawn(new Node("holder"));

        // With onlyPooled set, the pool gives null rather than make a copy when nothing is free;
        // without it, each of the next two calls runs the factory, which made counts.
        Assert.Null(pool.Take(template, e.World, onlyPooled: true));
        Pooled first = pool.Take(template, e.World, onlyPooled: false)!;
        Pooled second = pool.Take(template, e.World, onlyPooled: false)!;
        Assert.Equal(("Item", 2), (first.Node.Name, made));
        Assert.Same(e.World, first.Node.World);

        // Puts the copies back by hand: switched off, parked under the holder and listed in Free,
        // first before second. Take has to undo all three, handing the copy out active, without a
        // parent and no longer listed.
        foreach (Pooled p in new[] { first, second })
        {
            p.Node.SetActive(false);
            p.Node.SetParent(holder);
            pool.Free.Add(p);
        }
        Pooled again = pool.Take(template, e.World, onlyPooled: true)!;
        Assert.Same(first, again);
        Assert.True(again.Node.ActiveInHierarchy);
        Assert.Null(again.Node.Parent);
        Assert.Equal(2, made);

        // Put back to go at the frame's end: not handed out while it is still on screen, then handed out again.
        pool.PutBackAtFrameEnd(again, e.World);
        // Free copies go out oldest first, so second comes before first, which was put back later.
        // The next call gives null because first stays switched on until EndFrame.
        Assert.Same(second, pool.Take(template, e.World, onlyPooled: true));
        Assert.Null(pool.Take(template, e.World, onlyPooled: true));
        e.EndFrame();
        Assert.Same(first, pool.Take(template, e.World, onlyPooled: true));
        Assert.Equal(2, made);

        // By now first is out and second is the only free copy, so DestroyFree must take second,
        // empty the list and leave first alone.
        pool.Free.Add(second);
        second.Node.SetActive(false);
        pool.DestroyFree(e.World);
        e.EndFrame();
        Assert.True(second.Node.IsDestroyed);
        Assert.False(first.Node.IsDestroyed);
        Assert.Empty(pool.Free);
    }

    // Where the free copy waits before it is taken: under the holder (first, or already last), as a root, or under
    // another node. A shown and a destroyed copy come first in the free list and are passed by.
    [Theory]
    [InlineData("first under the holder")]
    [InlineData("last under the holder")]
    [InlineData("a root")]
    [InlineData("under another node")]
    public void A_pool_shows_its_oldest_free_copy_again_last_under_the_holder_where_it_is_drawn_on_top(string where)
    {
        GameEngine e = EngineKit.Create(folder);
        var top = new Node("top");
        top.Add(new CameraView());
        Node Sprite(string name, Node? parent)
        {
            var n = new Node(name);
            n.Add(new Pooled());
            n.Add(new SpriteView { Sprite = new Sprite(name, 1, 1) });
            (parent ?? top).AddChild(n);
            return n;
        }
        Node holder = Sprite("holder", null);
        Node other = Sprite("other", null);
        Node copy = Sprite("copy", where switch
        {
            "a root" or "under another node" => other,
            _ => holder,
        });
        Node shown = Sprite("shown", holder);
        Node gone = Sprite("gone", holder);
        Node off = Sprite("off", holder);
        off.SetActive(false);
        // Parenting it to the same holder again is how this case gets copy behind shown, gone and
        // off, which were added after it.
        if (where == "last under the holder") copy.SetParent(holder, false);
        copy.LocalPosition = new Vector3(0.5f, -2, 0);
        copy.LocalScale = new Vector3(2, 2, 1);
        copy.LocalAngle = 30;
        copy.SetActive(false);
        e.World.Spawn(top);
        // This must follow Spawn: freed earlier, copy would no longer be part of the tree that
        // spawning top brings into the world.
        if (where == "a root") copy.SetParent(null, false);
        e.World.DestroyNow(gone);
        var pool = new NodePool<Pooled>();
        pool.Free.AddRange([shown.Get<Pooled>()!, gone.Get<Pooled>()!, copy.Get<Pooled>()!]);
        Node[] roots = e.World.Roots.Where(r => r != copy).ToArray();
        var list = new DrawList();
        // Built once before the copy is taken, so the second Build starts from a list already
        // filled and must notice the node that moved and came on.
        list.Build(e);

        Assert.Same(copy, pool.TakeUnder(holder)?.Node);

        Assert.Equal(new[] { "shown", "off", "copy" }, holder.Children.Select(c => c.Name));
        Assert.Equal(roots, e.World.Roots);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal((new Vector3(0.5f, -2, 0), new Vector3(2, 2, 1), 30f), (copy.LocalPosition, copy.LocalScale, copy.LocalAngle));
        // The entries passed by stay in Free and only the copy handed out leaves it. Nothing
        // usable remains, hence the null from the last call.
        Assert.Equal(new[] { shown.Get<Pooled>(), gone.Get<Pooled>() }, pool.Free);
        list.Build(e);
        Assert.Equal(new[] { "holder", "shown", "copy", "other" }, list.Commands.ToArray().Select(c => c.Name));
        Assert.Null(pool.TakeUnder(holder));
    }

    private sealed class Ticks : NodeScript
    {
        public int Count { get; set; }

        protected internal override void EveryFrame() => Count++;
    }

    // A shown tree (top > mid > leaf, top > side), a switched-off one (shelf > kept), a pool's holder with a put-back
    // copy, and a copy of the same pool out on screen. Every node ticks and draws a sprite named after it.
    private sealed class ActivityFixture
    {
        public ActivityFixture(GameEngine e)
        {
            World = e.World;
            var camera = new Node("camera");
            camera.Add(new CameraView());
            e.World.Spawn(camera);
            Node top = Make("top", null);
            Node mid = Make("mid", top);
            Make("leaf", mid);
            Make("side", top);
            Node shelf = Make("shelf", null);
            Make("kept", shelf);
            shelf.SetActive(false);
            Node holder = Make("holder", null);
            Node spare = Make("spare", holder);
            spare.SetActive(false);
            Pool.Free.Add(spare.Get<Ticks>()!);
            Make("out", null);
            // Only nodes without a parent are spawned, and their children come in with them. shelf
            // and spare are already switched off by now, so they enter the world inactive.
            foreach (Node n in Nodes.Values.Where(n => n.Parent == null)) e.World.Spawn(n);
        }

        public World World { get; }

        public Dictionary<string, Node> Nodes { get; } = new();

        public NodePool<Ticks> Pool { get; } = new();

        /// <summary>
        /// Take asks for a template, but the tests call it with onlyPooled set, so the copies come
        /// from Pool.Free and not from this factory.
        /// </summary>
        public Template Template { get; } = new("spare", () => new Node("unused"));

        public Node this[string name] => Nodes[name];

        private Node Make(string name, Node? parent)
        {
            var n = new Node(name);
            n.Add(new Ticks());
            n.Add(new SpriteView { Sprite = new Sprite(name, 1, 1) });
            parent?.AddChild(n);
            Nodes[name] = n;
            return n;
        }

        /// <summary>Reads every node's activity, so each one holds a worked-out answer a change must not leave stale.</summary>
        public void ReadAll()
        {
            foreach (Node n in Nodes.Values) _ = n.ActiveInHierarchy;
        }
    }

    /// <summary>
    /// Works the answer out from the tree on each call, with nothing remembered, as a yardstick for
    /// the engine's own answers: a node is active only if it and every node above it are switched
    /// on and not destroyed. For leaf with top switched off, the walk goes leaf, mid, top and ends
    /// in false.
    /// </summary>
    private static bool ActiveByWalk(Node n)
    {
        for (Node? p = n; p != null; p = p.Parent)
        {
            if (!p.ActiveSelf || p.IsDestroyed) return false;
        }
        return true;
    }

    [Theory]
    [InlineData("a parent switched off")]
    [InlineData("a child switched off")]
    [InlineData("a switched-off parent switched on")]
    [InlineData("a child switched off, then its parent off and on")]
    [InlineData("a subtree moved under a switched-off node")]
    [InlineData("a node moved out from under a switched-off one")]
    [InlineData("a subtree moved to the top")]
    [InlineData("a parent destroyed")]
    [InlineData("a pooled copy taken again")]
    [InlineData("a copy put back into the pool")]
    [InlineData("a copy put back and taken again in one frame")]
    public void A_change_of_activity_or_parent_shows_on_every_node_under_it_in_the_next_frame(string change)
    {
        GameEngine e = EngineKit.Create(folder);
        var f = new ActivityFixture(e);
        // A whole frame and a read of every node come before the change, so hooks and answers are
        // settled and the change has something to make stale.
        e.Update(EngineKit.Frame);
        e.EndFrame();
        f.ReadAll();

        switch (change)
        {
            case "a parent switched off":
                f["top"].SetActive(false);
                break;
            case "a child switched off":
                f["mid"].SetActive(false);
                break;
            case "a switched-off parent switched on":
                f["shelf"].SetActive(true);
                break;
            // top coming back on must not bring mid with it: mid is switched off itself, so of
            // this tree only top and side end up active, and leaf stays off below mid.
            case "a child switched off, then its parent off and on":
                f["mid"].SetActive(false);
                f.ReadAll();
                f["top"].SetActive(false);
                f.ReadAll();
                f["top"].SetActive(true);
                break;
            case "a subtree moved under a switched-off node":
                f["mid"].SetParent(f["shelf"]);
                break;
            case "a node moved out from under a switched-off one":
                f["kept"].SetParent(f["side"]);
                break;
            // shelf goes on and off again with a read between, so kept has held both answers
            // before it leaves; as a root of its own it must be active.
            case "a subtree moved to the top":
                f["shelf"].SetActive(true);
                f.ReadAll();
                f["shelf"].SetActive(false);
                f["kept"].SetParent(null);
                break;
            case "a parent destroyed":
                e.World.DestroyNow(f["mid"]);
                break;
            case "a pooled copy taken again":
                Assert.Same(f["spare"], f.Pool.Take(f.Template, e.World, onlyPooled: true)!.Node);
                break;
            case "a copy put back into the pool":
                f.Pool.PutBackAtFrameEnd(f["out"].Get<Ticks>()!, e.World);
                e.Update(EngineKit.Frame);
                e.EndFrame();
                break;
            // Free already holds spare, so out, put back later, is handed out second; both end as
            // active roots.
            case "a copy put back and taken again in one frame":
                f.Pool.PutBackAtFrameEnd(f["out"].Get<Ticks>()!, e.World);
                e.Update(EngineKit.Frame);
                e.EndFrame();
                f.ReadAll();
                Assert.Same(f["spare"], f.Pool.Take(f.Template, e.World, onlyPooled: true)!.Node);
                f.ReadAll();
                Assert.Same(f["out"], f.Pool.Take(f.Template, e.World, onlyPooled: true)!.Node);
                break;
            default:
                throw new ArgumentException(change);
        }

        // Taken after the change, since the cases that put a copy back run a frame of their own,
        // and those ticks must not be counted.
        Dictionary<string, int> before = f.Nodes.ToDictionary(p => p.Key, p => p.Value.Get<Ticks>()!.Count);
        e.Update(EngineKit.Frame);
        var list = new DrawList();
        list.Build(e);
        e.EndFrame();
        string[] drawn = list.Commands.ToArray().Select(c => c.Name).Order().ToArray();
        string[] expected = f.Nodes.Values.Where(ActiveByWalk).Select(n => n.Name).Order().ToArray();
        // One expected set is held against three sources: the ActiveInHierarchy answers, the
        // sprites drawn and the hooks that ran. With top switched off it is holder and out,
        // because shelf is off from the start and spare waits in the pool. Sorting makes the order
        // of no account.
        Assert.Equal(expected, f.Nodes.Values.Where(n => n.ActiveInHierarchy).Select(n => n.Name).Order().ToArray());
        Assert.Equal(expected, drawn);
        Assert.Equal(expected, f.Nodes.Where(p => p.Value.Get<Ticks>()!.Count > before[p.Key]).Select(p => p.Key).Order().ToArray());
    }

    // Roots a (a > p > d) and b. Steps apart by "; "; after them, the checked change must stamp the root d is under then
    // (the draw list works out again only the roots stamped since its last build) and no other; a move stamps both.
    [Theory]
    [InlineData("", "d moves", "a")]
    [InlineData("p under b", "d moves", "b")]
    [InlineData("p under b; p under a", "d moves", "a")]
    [InlineData("p freed", "d moves", "p")]
    [InlineData("d freed", "d moves", "d")]
    [InlineData("a under b", "d moves", "b")]
    [InlineData("", "p under b", "a b")]
    [InlineData("d off; p under b; d moves", "d gets a script", "b")]
    [InlineData("p under b; d off; d moves", "d gets a script", "b")]
    [InlineData("a off; p under b; a on", "d moves", "b")]
    [InlineData("p off; a under b; d moves; p on", "d moves", "b")]
    public void A_change_under_a_node_stamps_the_root_it_is_under_after_every_move(string steps, string change, string stamped)
    {
        GameEngine e = EngineKit.Create(folder);
        var nodes = new Dictionary<string, Node>();
        foreach (string name in new[] { "a", "p", "d", "b" }) nodes[name] = new Node(name);
        nodes["p"].AddChild(nodes["d"]);
        nodes["a"].AddChild(nodes["p"]);
        nodes["d"].Add(new SpriteView { Sprite = new Sprite("d", 1, 1) });
        e.World.Spawn(nodes["a"]);
        e.World.Spawn(nodes["b"]);
        foreach (Node n in nodes.Values) _ = n.ActiveInHierarchy;

        // Reads a step as node, verb and, for under, the new parent. Further words are ignored, so
        // "d gets a script" is understood by its verb alone. With keepWorld false, a move between
        // parents leaves the local position as it is.
        void Apply(string step)
        {
            string[] w = step.Split(' ');
            Node n = nodes[w[0]];
            switch (w[1])
            {
                case "under": n.SetParent(nodes[w[2]], keepWorld: false); break;
                case "freed": n.SetParent(null, keepWorld: false); break;
                case "off": n.SetActive(false); break;
                case "on": n.SetActive(true); break;
                case "moves": n.LocalPosition += new Vector3(1, 0, 0); break;
                case "gets": n.Add(new Ticks()); break;
                default: throw new ArgumentException(step);
            }
        }

        foreach (string step in steps.Split("; ", StringSplitOptions.RemoveEmptyEntries)) Apply(step);
        // Taken after the steps, so the stamps they caused do not count and only the change under
        // test can alter a value.
        Dictionary<string, long> before = nodes.ToDictionary(p => p.Key, p => p.Value.DrawnStamp);
        Apply(change);

        // Only nodes that are roots after the change are looked at: for "p under b" these are a,
        // which lost p, and b, which gained it, while p itself is left out. After "d off; p under
        // b; d moves" the answer must be b alone; a root remembered from before the move would
        // give a.
        Assert.Equal(stamped.Split(' '), nodes.Where(p => p.Value.Parent == null && p.Value.DrawnStamp != before[p.Key]).Select(p => p.Key).Order());
    }

    // Logs its name every frame; armed, it makes one change from inside its hook.
    private sealed class Acts(List<string> log, string name) : NodeScript
    {
        public Action? Once { get; set; }

        public void GoToRest() => Rest();

        public void GoToRestUntilInput() => RestUntilInput();

        protected internal override void EveryFrame()
        {
            log.Add(name);
            // Once is emptied before the call, so the change is made in one frame only; left set,
            // "adds d" would spawn another d in the next frame too. The name is logged first, so a
            // hook that destroys its own node still shows in that frame.
            Action? change = Once;
            Once = null;
            change?.Invoke();
        }
    }

    // Three roots with per-frame hooks, a, b (under a parent p) and c, have all run once; b is then put in the state
    // given (switched off, under a parent switched off, its script disabled) and a frame runs. Then one of them makes a change from inside its hook: the frame it happens in and the next.
    [Theory]
    [InlineData("b off", "a", "switches b on", "a b c", "a b c")]
    [InlineData("b off", "c", "switches b on", "a c", "a b c")]
    [InlineData("p off", "a", "switches p on", "a b c", "a b c")]
    [InlineData("p off", "c", "switches p on", "a c", "a b c")]
    [InlineData("p off", "a", "moves b to the top", "a b c", "a b c")]
    [InlineData("b off", "a", "switches b on and off again", "a c", "a c")]
    [InlineData("on", "a", "switches b off", "a c", "a c")]
    [InlineData("on", "c", "switches b off", "a b c", "a c")]
    [InlineData("on", "a", "destroys b", "a c", "a c")]
    [InlineData("on", "a", "adds d", "a b c", "a b c d")]
    [InlineData("b disabled", "a", "enables b", "a b c", "a b c")]
    [InlineData("b disabled", "c", "enables b", "a c", "a b c")]
    [InlineData("b disabled, off", "a", "enables b", "a c", "a c")]
    [InlineData("b disabled, off", "a", "enables b and switches it on", "a b c", "a b c")]
    [InlineData("on", "c", "disables b", "a b c", "a c")]
    public void A_per_frame_hook_runs_in_the_frame_its_node_is_switched_on_only_if_its_turn_is_still_to_come(
        string state, string actor, string change, string thatFrame, string nextFrame)
    {
        GameEngine e = EngineKit.Create(folder);
        var log = new List<string>();
        var scripts = new Dictionary<string, Acts>();
        Node Make(string name) => HookNode(name, log, scripts);
        // p carries no script and so never shows in the log. Spawning a, p and c in this order
        // gives the hooks the order a b c, so a acts before b's turn and c after it.
        Node a = Make("a"), parent = new("p"), b = Make("b"), c = Make("c");
        parent.AddChild(b);
        foreach (Node root in new[] { a, parent, c }) e.World.Spawn(root);
        e.Run(EngineKit.Frame);
        Assert.Equal("a b c", string.Join(' ', log));
        if (state is "b off" or "b disabled, off") b.SetActive(false);
        if (state == "p off") parent.SetActive(false);
        if (state.StartsWith("b disabled", StringComparison.Ordinal)) scripts["b"].Enabled = false;
        // Runs a frame in the new state, so the change below meets hooks already settled in it;
        // what this frame logs is dropped by HooksOfTwoFrames.
        e.Run(EngineKit.Frame);

        void OnAndOffAgain()
        {
            b.SetActive(true);
            b.SetActive(false);
        }
        void EnableAndSwitchOn()
        {
            scripts["b"].Enabled = true;
            b.SetActive(true);
        }
        // The change is only armed here and happens inside the actor's hook in the first of the
        // two frames. Moved to the top, b still runs between a and c: a hook keeps its place when
        // its node changes parent. A new d, though last in order, has to wait for the next frame.
        scripts[actor].Once = change switch
        {
            "switches b on" => () => b.SetActive(true),
            "switches p on" => () => parent.SetActive(true),
            "moves b to the top" => () => b.SetParent(null),
            "switches b on and off again" => OnAndOffAgain,
            "switches b off" => () => b.SetActive(false),
            "destroys b" => () => e.World.DestroyNow(b),
            "adds d" => () => e.World.Spawn(Make("d")),
            "enables b" => () => scripts["b"].Enabled = true,
            "enables b and switches it on" => EnableAndSwitchOn,
            "disables b" => () => scripts["b"].Enabled = false,
            _ => throw new ArgumentException(change),
        };
        Assert.Equal(new[] { thatFrame, nextFrame }, HooksOfTwoFrames(e, log));
    }

    // Roots a, b and c with per-frame hooks have all run once; b is put to rest (from outside the frame, or from its
    // own hook) and whatever the case does next happens, then one of a or c acts from inside its hook: the frame it acts
    // in and the next. A resting hook is left out until woken, whatever else happens to it or around it.
    [Theory]
    [InlineData("rests", "a", "does nothing", "a c", "a c")]
    [InlineData("rests from its hook", "a", "does nothing", "a c", "a c")]
    [InlineData("rests", "a", "wakes b", "a b c", "a b c")]
    [InlineData("rests", "c", "wakes b", "a c", "a b c")]
    [InlineData("rests", "a", "switches b off and on", "a c", "a c")]
    [InlineData("rests", "a", "moves b under a", "a c", "a c")]
    [InlineData("rests", "a", "destroys a", "a c", "c")]
    [InlineData("rests", "a", "switches b off, wakes it", "a c", "a c")]
    [InlineData("rests", "a", "switches b off, wakes it, on", "a b c", "a b c")]
    [InlineData("rests, is switched off", "a", "switches b on", "a c", "a c")]
    [InlineData("rests, is woken", "a", "does nothing", "a b c", "a b c")]
    [InlineData("rests before it comes in", "a", "does nothing", "a c", "a c")]
    [InlineData("rests before it comes in", "a", "wakes b", "a b c", "a b c")]
    public void A_resting_per_frame_hook_is_left_out_until_it_is_woken(string before, string actor, string change, string thatFrame, string nextFrame)
    {
        GameEngine e = EngineKit.Create(folder);
        var log = new List<string>();
        var scripts = new Dictionary<string, Acts>();
        Node Make(string name) => HookNode(name, log, scripts);
        Node a = Make("a"), b = Make("b"), c = Make("c");
        Acts rb = scripts["b"];
        // In this case b rests before it is in the world and the Run after spawning is skipped, so
        // the one Run before the change is the first frame its hook could have run in.
        if (before == "rests before it comes in") rb.GoToRest();
        foreach (Node root in new[] { a, b, c }) e.World.Spawn(root);
        if (before != "rests before it comes in") e.Run(EngineKit.Frame);
        if (before == "rests from its hook")
        {
            // The hook still logs b in this frame and goes to rest from inside it, so it is left
            // out only from the next frame on.
            rb.Once = rb.GoToRest;
            e.Run(EngineKit.Frame);
        }
        else if (before != "rests before it comes in")
        {
            rb.GoToRest();
        }
        if (before == "rests, is switched off") b.SetActive(false);
        if (before == "rests, is woken") rb.Wake();
        e.Run(EngineKit.Frame);

        void Then(params Action[] steps)
        {
            foreach (Action step in steps) step();
        }
        // Switching b off and on, or moving it under a, does not wake it; Wake does. A wake while
        // b is off is kept: if b is switched on afterwards in the same hook, it runs in that very
        // frame, and if it stays off, it does not run. When a destroys itself, its name is already
        // logged, giving "a c" and then "c".
        scripts[actor].Once = change switch
        {
            "does nothing" => null,
            "wakes b" => rb.Wake,
            "switches b on" => () => b.SetActive(true),
            "switches b off and on" => () => Then(() => b.SetActive(false), () => b.SetActive(true)),
            "moves b under a" => () => b.SetParent(a),
            "destroys a" => () => e.World.DestroyNow(a),
            "switches b off, wakes it" => () => Then(() => b.SetActive(false), rb.Wake),
            "switches b off, wakes it, on" => () => Then(() => b.SetActive(false), rb.Wake, () => b.SetActive(true)),
            _ => throw new ArgumentException(change),
        };
        Assert.Equal(new[] { thatFrame, nextFrame }, HooksOfTwoFrames(e, log));
    }

    // A node whose per-frame hook logs its name each frame it runs.
    private static Node HookNode(string name, List<string> log, Dictionary<string, Acts> scripts)
    {
        var n = new Node(name);
        scripts[name] = n.Add(new Acts(log, name));
        return n;
    }

    // Who ran in each of the next two frames, in order.
    private static string[] HooksOfTwoFrames(GameEngine e, List<string> log)
    {
        var frames = new string[2];
        // Clearing before each run drops what earlier frames logged. An armed change fires in the
        // first frame, so frames[0] shows who ran around it and frames[1] what it led to. A frame
        // in which no hook logs gives an empty string.
        for (int k = 0; k < frames.Length; k++)
        {
            log.Clear();
            e.Run(EngineKit.Frame);
            frames[k] = string.Join(' ', log);
        }
        return frames;
    }

    // Resting until input, a hook runs in each frame a touch or a key comes in and in no other, until it is woken.
    [Fact]
    public void A_hook_resting_until_input_runs_only_in_frames_with_a_touch_or_a_key()
    {
        GameEngine e = EngineKit.Create(folder);
        var log = new List<string>();
        var node = new Node("b");
        Acts b = node.Add(new Acts(log, "b"));
        e.World.Spawn(node);
        e.Run(EngineKit.Frame);
        b.GoToRestUntilInput();
        var frames = new List<string>();
        // The frame is written out instead of calling Run so that input can come in between
        // BeginFrame and Update and belong to the frame being run.
        void Frame(Action<InputState>? feed)
        {
            log.Clear();
            e.Input.BeginFrame();
            feed?.Invoke(e.Input);
            e.Update(EngineKit.Frame);
            e.EndFrame();
            frames.Add(string.Join(' ', log));
        }
        // Tab is never released and the touch never ended, yet the third and fifth frames are
        // empty: only input that comes in during a frame counts, not input still held. The last
        // frame has no input and runs because of Wake.
        Frame(null);
        Frame(i => i.Press(Key.Tab));
        Frame(null);
        Frame(i => i.AddTouch(0, Vector2.Zero, TouchPhase.Began));
        Frame(null);
        b.Wake();
        Frame(null);

        Assert.Equal(new[] { "", "b", "", "b", "", "b" }, frames);
    }
}
