using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Rendering;
using Tessera.Engine.Scene;
using Tessera.Engine.Tests.Storage;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests;

/// <summary>
/// A draw list kept from frame to frame rebuilds only when something drawn changed, and then only the share of the
/// roots it changed under, merged with the rest as a fresh build would, or written in place when nothing can move.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class DrawListTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>An engine whose world holds a camera and nothing else yet.</summary>
    private GameEngine EngineWithCamera()
    {
        GameEngine e = EngineKit.Create(folder);
        var camera = new Node("camera");
        camera.Add(new CameraView());
        e.World.Spawn(camera);
        return e;
    }

    /// <summary>A camera, a moving sprite under a parent, a world text, a mask, a hidden sprite and a canvas with a button.</summary>
    private sealed class Stage
    {
        public readonly GameEngine Engine;
        public readonly Node Camera = new("camera");
        public readonly Node Parent = new("parent");
        public readonly Node Other = new("other") { LocalPosition = new Vector3(2, 1, 0) };
        public readonly Node Child = new("child") { LocalPosition = new Vector3(0.5f, 0, 0) };
        public readonly Node Hidden = new("hidden");
        public readonly SpriteView Sprite;
        public readonly TextView Label;
        public readonly MaskView Mask;
        public readonly UiRect Rect;
        public readonly UiText Caption;
        public readonly UiButton Button;

        public Stage(GameEngine engine)
        {
            Engine = engine;
            Camera.Add(new CameraView());
            Sprite = Child.Add(new SpriteView { Sprite = new Sprite("gem", 1, 1) });
            Parent.AddChild(Child);
            Label = Parent.Add(new TextView { Text = "12" });
            Mask = Other.Add(new MaskView { Width = 3, Height = 3 });
            Other.Add(new SpriteView { Sprite = new Sprite("ruby", 1, 1) });
            Hidden.Add(new SpriteView { Sprite = new Sprite("hidden", 1, 1) });
            Hidden.SetActive(false);
            Parent.AddChild(Hidden);
            var canvas = new Node("canvas");
            canvas.Add(new UiCanvas());
            var button = new Node("button");
            Rect = button.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80)));
            button.Add(new UiImage { Sprite = new Sprite("panel", 1, 1) });
            Caption = button.Add(new UiText { Text = "Play" });
            Button = button.Add(new UiButton());
            canvas.AddChild(button);
            foreach (Node n in new[] { Camera, Parent, Other, canvas }) engine.World.Spawn(n);
        }
    }

    /// <summary>Steps apart by "; ", each built and checked; whether the last step keeps every command in its place.</summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "the parent moves", true }, { "the parent grows", true }, { "the parent turns", true },
        { "the child moves to another parent", false }, { "the parent is switched off", false }, { "a hidden sprite is switched on", false },
        { "the sprite is turned off", true }, { "the sprite's picture changes", true }, { "the sprite's tint changes", true },
        { "the world text changes", true }, { "a new sprite is spawned", false }, { "the sprite's node is destroyed", true },
        { "the mask is switched on", false }, { "the camera moves", true }, { "the screen is resized", true },
        { "the caption changes", true }, { "the button moves", true }, { "the button is hovered", true },
        { "the sprite's order changes", false }, { "the parent is put under the other root", false },
        { "a hidden sprite moves and is then switched on", false }, { "the parent's whole tree is destroyed", false },
        { "a canvas is added to a root", false },
        // Nothing is added or taken away, yet the order moves: the list is laid out again.
        { "the sprite comes nearer than the other root's", false },
        { "the caption is emptied", false },
        // What stops being drawn keeps its place, drawing nothing, and what comes back into it takes it again.
        { "the sprite fades out", true }, { "the sprite fades out; the parent moves; the sprite fades in", true },
        { "the sprite fades out; the sprite's node is destroyed", true }, { "the sprite fades out; a sprite is added beside it", true },
        { "the sprite fades out; a new sprite is spawned", false }, { "the sprite fades out; the sprite's order changes; the sprite fades in", false },
        { "the sprite fades out; a sprite nearer is added beside it", false }, { "the sprite fades out; the parent is switched off", false },
        { "the sprite is turned off; the child moves to another parent; the sprite is turned on", false },
        { "the sprite is turned off; the child moves to another parent; the child moves back", true },
        // A mask cuts every masked command, so one that goes leaves the masks and one that comes back is listed again.
        { "the mask is switched on; the other root moves; the mask is switched off", true },
        { "the mask is switched on; the mask is switched off; the other root moves; the mask is switched on", true },
        // Fewer commands, and the one left looks different: it must not pass for the one that stood there.
        { "the button is pressed as its caption is emptied", false }, { "the parent moves as a hidden sprite is switched on", false },
        { "the mask is switched on; the other root moves", true },
        { "the camera's background changes", true },
        // The world is drawn for the screen the camera last saw, not the one of the frame before.
        { "the camera is switched off as the screen is resized; the camera is switched on", false },
        // Written in place twice running, and in place after a new layout.
        { "the parent moves; the parent moves", true }, { "the sprite's order changes; the parent moves", true },
        { "the button is hovered; the caption changes", true },
        // Back to what the list held two builds ago: written again, as the one before differs.
        { "the sprite's tint changes; the sprite's tint changes back; the parent moves", true },
        // A number shown by value: its text is written out only by the renderer.
        { "the caption shows a number", true }, { "the caption shows a number; the number changes", true },
        { "the caption shows a number; the caption changes", true }, { "the caption shows a number; the caption is emptied", false },
    };

    private static void Apply(Stage s, string change)
    {
        switch (change)
        {
            case "the parent moves": s.Parent.LocalPosition += new Vector3(1, 0, 0); break;
            case "the parent grows": s.Parent.SetUniformScale(2); break;
            case "the parent turns": s.Parent.LocalAngle = 30; break;
            case "the child moves to another parent": s.Child.SetParent(s.Other, keepWorld: false); break;
            case "the parent is switched off": s.Parent.SetActive(false); break;
            case "a hidden sprite is switched on": s.Hidden.SetActive(true); break;
            case "the sprite is turned off": s.Sprite.Enabled = false; break;
            case "the sprite's picture changes": s.Sprite.Sprite = new Sprite("ruby", 1, 1); break;
            case "the sprite's tint changes": s.Sprite.Tint = Rgba.Black; break;
            case "the sprite's tint changes back": s.Sprite.Tint = Rgba.White; break;
            case "the world text changes": s.Label.Text = "13"; break;
            case "a new sprite is spawned":
                var n = new Node("new");
                n.Add(new SpriteView { Sprite = new Sprite("new", 1, 1) });
                s.Engine.World.Spawn(n);
                break;
            case "the sprite's node is destroyed":
                s.Engine.World.Destroy(s.Child);
                s.Engine.EndFrame();
                break;
            case "the mask is switched on": s.Mask.On = true; break;
            case "the camera is switched off as the screen is resized":
                s.Camera.SetActive(false);
                s.Engine.Screen.Width = 600;
                break;
            case "the camera is switched on": s.Camera.SetActive(true); break;
            case "the camera moves": s.Camera.LocalPosition = new Vector3(0, 1, 0); break;
            case "the screen is resized": s.Engine.Screen.Width = 600; break;
            case "the caption changes": s.Caption.Text = "Again"; break;
            case "the button moves": s.Rect.AnchoredPosition = new Vector2(0, 100); break;
            case "the button is hovered": s.Button.IsHovered = true; break;
            case "the sprite's order changes": s.Sprite.Order = 1; break;
            case "the parent's whole tree is destroyed":
                s.Engine.World.Destroy(s.Parent);
                s.Engine.EndFrame();
                break;
            case "a canvas is added to a root":
                s.Other.Add(new UiCanvas());
                var panel = new Node("panel");
                panel.Add(new UiRect().Fill());
                panel.Add(new UiImage { Color = Rgba.Black });
                s.Other.AddChild(panel);
                break;
            case "the parent is put under the other root": s.Parent.SetParent(s.Other, keepWorld: false); break;
            case "the sprite comes nearer than the other root's": s.Child.LocalPosition = new Vector3(0.5f, 0, -1); break;
            case "the sprite fades out": s.Sprite.Tint = Rgba.Clear; break;
            case "the sprite fades in": s.Sprite.Tint = Rgba.White; break;
            case "the sprite is turned on": s.Sprite.Enabled = true; break;
            case "the child moves back": s.Child.SetParent(s.Parent, keepWorld: false); break;
            case "the mask is switched off": s.Mask.On = false; break;
            case "a sprite is added beside it":
            case "a sprite nearer is added beside it":
                var beside = new Node("beside") { LocalPosition = new Vector3(0, -1, change.Contains("nearer") ? -1 : 0) };
                beside.Add(new SpriteView { Sprite = new Sprite("beside", 1, 1) });
                s.Parent.AddChild(beside);
                break;
            case "the caption is emptied": s.Caption.Text = ""; break;
            case "the button is pressed as its caption is emptied":
                s.Button.IsPressed = true;
                s.Caption.Text = "";
                break;
            case "the parent moves as a hidden sprite is switched on":
                s.Parent.LocalPosition += new Vector3(1, 0, 0);
                s.Hidden.SetActive(true);
                break;
            case "the caption shows a number": s.Caption.SetNumber(1234); break;
            case "the number changes": s.Caption.SetNumber(1235); break;
            case "the other root moves": s.Other.LocalPosition += new Vector3(0.25f, 0, 0); break;
            case "the camera's background changes": s.Camera.Get<CameraView>()!.Background = Rgba.White; break;
            case "a hidden sprite moves and is then switched on":
                s.Hidden.LocalPosition = new Vector3(0, 2, 0);
                s.Engine.Update(EngineKit.Frame);
                s.Hidden.SetActive(true);
                break;
            default: throw new ArgumentException(change);
        }
    }

    private static string Fresh(GameEngine e)
    {
        var list = new DrawList();
        list.Build(e);
        return ListMirror.Describe(list);
    }

    /// <summary>Builds the kept list, which with what a renderer following it holds must show what a fresh build does.</summary>
    private static void BuildAsFresh(GameEngine e, DrawList kept, ListMirror mirror)
    {
        kept.Build(e);
        mirror.Follow(kept);
        string fresh = Fresh(e);
        Assert.Equal(fresh, ListMirror.Describe(kept));
        Assert.Equal(fresh, mirror.Describe());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_list_shows_each_change_in_the_next_frame_as_a_fresh_build_does(string changes, bool layoutStands)
    {
        GameEngine e = EngineKit.Create(folder);
        var stage = new Stage(e);
        var kept = new DrawList();
        var mirror = new ListMirror();
        kept.Build(e);
        mirror.Follow(kept);
        string before = ListMirror.Describe(kept);
        int layout = kept.Layout;

        foreach (string change in changes.Split("; "))
        {
            layout = kept.Layout;
            string[] was = kept.Commands.ToArray().Select(ListMirror.Describe).ToArray();
            Apply(stage, change);
            BuildAsFresh(e, kept, mirror);
            // Written in place, exactly the commands that differ are named.
            if (kept.Layout != layout) continue;
            string[] now = kept.Commands.ToArray().Select(ListMirror.Describe).ToArray();
            Assert.Equal(Enumerable.Range(0, kept.Count).Where(k => now[k] != was[k]), kept.Changed.ToArray().Order());
        }
        Assert.NotEqual(before, Fresh(e));
        Assert.Equal(layoutStands, kept.Layout == layout);
    }

    [Fact]
    public void A_frame_that_changes_nothing_drawn_keeps_the_list_even_when_values_are_written_again()
    {
        GameEngine e = EngineKit.Create(folder);
        var stage = new Stage(e);
        var kept = new DrawList();
        kept.Build(e);
        int version = kept.Version;

        e.Update(EngineKit.Frame);
        e.EndFrame();
        stage.Parent.LocalPosition = stage.Parent.LocalPosition;
        stage.Sprite.Tint = Rgba.White;
        stage.Caption.Text = "Play";
        e.Screen.Width = 540;
        kept.Build(e);

        Assert.Equal(version, kept.Version);
        stage.Label.Text = "13";
        kept.Build(e);
        Assert.Equal(version + 1, kept.Version);
    }

    /// <summary>Changes to a row of children under one parent and a second parent, steps apart by "; ".</summary>
    [Theory]
    [InlineData("off 1")]
    [InlineData("off 1; on 1")]
    [InlineData("destroy 0; off 2")]
    [InlineData("off 1; move 1; on 0")]
    [InlineData("move 3; off 3; off 2")]
    [InlineData("off 2; move 2; on 2")]
    [InlineData("free 1; off 2")]
    [InlineData("move 0; move 0 back; off 0; on 0; off 3")]
    public void The_list_draws_exactly_the_children_that_are_switched_on_after_each_change(string changes)
    {
        GameEngine e = EngineWithCamera();
        var parent = new Node("parent");
        var other = new Node("other");
        var kids = new Node[4];
        for (int k = 0; k < kids.Length; k++)
        {
            kids[k] = new Node($"kid{k}");
            kids[k].Add(new SpriteView { Sprite = new Sprite($"kid{k}", 1, 1) });
            parent.AddChild(kids[k]);
        }
        foreach (Node n in new[] { parent, other }) e.World.Spawn(n);
        var kept = new DrawList();
        kept.Build(e);

        foreach (string change in changes.Split("; "))
        {
            string[] words = change.Split(' ');
            Node kid = kids[int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)];
            switch (words[0])
            {
                case "off": kid.SetActive(false); break;
                case "on": kid.SetActive(true); break;
                case "destroy":
                    e.World.Destroy(kid);
                    e.EndFrame();
                    break;
                case "move": kid.SetParent(words.Length > 2 ? parent : other, keepWorld: false); break;
                case "free": kid.SetParent(null, keepWorld: false); break;
                default: throw new ArgumentException(change);
            }
            kept.Build(e);

            string[] shown = kids.Where(n => n.ActiveInHierarchy).Select(n => n.Name).Order().ToArray();
            Assert.Equal(shown, kept.Commands.ToArray().Where(c => c.Kind != DrawKind.None).Select(c => c.Name).Order().ToArray());
        }
    }

    /// <summary>
    /// Roots r0..r4 of two sprites each, all of equal order and depth so the roots' places break the ties, r2 with a
    /// mask its second sprite is cut by. Steps apart by "; ", changes made together apart by " &amp; "; each lays
    /// out afresh but those numbered in <paramref name="inPlace"/> (from 1), where a sprite only fades or comes back.
    /// </summary>
    [Theory]
    // One root's entries move past a kept root's, so the kept ones on either side of where they stood come together.
    [InlineData("r3 nearer", "")]
    [InlineData("r1 nearer; r1 back", "")]
    // A root before the kept ones goes, or one comes after them, while another is walked again: ties fall by the new places.
    [InlineData("r1 goes & r3 moves", "")]
    [InlineData("r0 goes & r4 fades", "")]
    [InlineData("a root comes & r1 moves; r3 moves & r4 fades", "2")]
    // A root kept in one layout that goes before the next.
    [InlineData("r3 fades; r4 goes & r1 moves", "1")]
    [InlineData("r0 fades; r0 goes & r2 moves; r1 fades & r4 moves", "1 3")]
    // The mask's root kept, walked again, switched off and on while others change.
    [InlineData("r1 fades & r4 nearer", "")]
    [InlineData("r2 moves & r0 fades", "1")]
    [InlineData("r2 off & r3 nearer; r2 on & r1 fades", "")]
    [InlineData("r3 fades; r1 fades; r3 back; r1 back", "1 2 3 4")]
    public void A_new_layout_keeps_the_untouched_roots_in_place_and_merges_the_others_as_a_fresh_build_sorts(string changes, string inPlace)
    {
        GameEngine e = EngineWithCamera();
        var roots = new Node[5];
        for (int k = 0; k < roots.Length; k++)
        {
            roots[k] = new Node($"r{k}") { LocalPosition = new Vector3(k * 0.5f, 0, 0) };
            var second = new Node($"r{k}b") { LocalPosition = new Vector3(0, 1, 0) };
            roots[k].Add(new SpriteView { Sprite = new Sprite($"r{k}", 1, 1) });
            second.Add(new SpriteView { Sprite = new Sprite($"r{k}b", 1, 1), OnlyInsideMasks = k == 2 });
            roots[k].AddChild(second);
            e.World.Spawn(roots[k]);
        }
        roots[2].Add(new MaskView { Width = 2, Height = 2, On = true });
        var kept = new DrawList();
        var mirror = new ListMirror();
        kept.Build(e);
        mirror.Follow(kept);

        string[] steps = changes.Split("; ");
        for (int at = 1; at <= steps.Length; at++)
        {
            string step = steps[at - 1];
            int layout = kept.Layout;
            foreach (string change in step.Split(" & "))
            {
                string[] words = change.Split(' ');
                if (words[0] == "a")
                {
                    var n = new Node("new");
                    n.Add(new SpriteView { Sprite = new Sprite("new", 1, 1) });
                    e.World.Spawn(n);
                    continue;
                }
                Node root = roots[int.Parse(words[0][1..], System.Globalization.CultureInfo.InvariantCulture)];
                switch (words[1])
                {
                    case "nearer": root.LocalPosition = root.LocalPosition with { Z = -1 }; break;
                    case "back":
                        root.LocalPosition = root.LocalPosition with { Z = 0 };
                        root.Get<SpriteView>()!.Tint = Rgba.White;
                        break;
                    case "moves": root.LocalPosition += new Vector3(0.25f, 0, 0); break;
                    case "fades": root.Get<SpriteView>()!.Tint = Rgba.Clear; break;
                    case "off": root.SetActive(false); break;
                    case "on": root.SetActive(true); break;
                    case "goes":
                        e.World.Destroy(root);
                        e.EndFrame();
                        break;
                    default: throw new ArgumentException(change);
                }
            }
            BuildAsFresh(e, kept, mirror);
            Assert.Equal(inPlace.Split(' ').Contains($"{at}"), kept.Layout == layout);
        }
    }

    /// <summary>
    /// Roots a, b and c of one sprite each, a farthest and c nearest; "b -1.5" puts b at that depth, "b off", "b on"
    /// and "b goes" switch it off, on or destroy it. Steps apart by
    /// "; ", changes made together apart by " &amp; "; whether the last step keeps every command in its place.
    /// </summary>
    [Theory]
    [InlineData("b -1.5", true)]
    [InlineData("a 1", true)]
    [InlineData("c -3", true)]
    [InlineData("b -1.5; b -1.7", true)]
    [InlineData("b -1.2 & c -1.8", true)]
    [InlineData("b -2.5", false)]
    [InlineData("b 0.5", false)]
    [InlineData("b -1.5; b -2.5", false)]
    // Each stays short of where the other stood, yet they pass each other.
    [InlineData("b -1.9 & c -1.8", false)]
    [InlineData("c -1.1 & b -1.2", false)]
    // Laid out afresh for a root that goes or comes back, while another's depth changes as it would in place.
    [InlineData("a goes & c -2.5", false)]
    [InlineData("b off; b on & b -1.5", false)]
    public void A_change_of_depth_that_passes_no_neighbour_is_written_in_place(string changes, bool layoutStands)
    {
        GameEngine e = EngineWithCamera();
        var roots = new Dictionary<string, Node>();
        foreach ((string name, float z) in new[] { ("a", 0f), ("b", -1f), ("c", -2f) })
        {
            var root = new Node(name) { LocalPosition = new Vector3(0, 0, z) };
            root.Add(new SpriteView { Sprite = new Sprite(name, 1, 1) });
            e.World.Spawn(root);
            roots[name] = root;
        }
        var kept = new DrawList();
        var mirror = new ListMirror();
        kept.Build(e);
        mirror.Follow(kept);
        int layout = kept.Layout;

        foreach (string step in changes.Split("; "))
        {
            layout = kept.Layout;
            foreach (string change in step.Split(" & "))
            {
                string[] words = change.Split(' ');
                Node root = roots[words[0]];
                switch (words[1])
                {
                    case "off": root.SetActive(false); break;
                    case "on": root.SetActive(true); break;
                    case "goes":
                        e.World.Destroy(root);
                        e.EndFrame();
                        break;
                    default: root.LocalPosition = new Vector3(0, 0, float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            BuildAsFresh(e, kept, mirror);
        }
        Assert.Equal(layoutStands, kept.Layout == layout);
    }

    private sealed class Idle : NodeScript
    {
    }

    /// <summary>Each kind of script the list reads still draws when a script that draws nothing comes before it on its node.</summary>
    [Theory]
    [InlineData("sprite", "gem")]
    [InlineData("world text", "12")]
    [InlineData("mask", "mask")]
    [InlineData("image", "panel")]
    [InlineData("caption", "Play")]
    [InlineData("text field", "Ann")]
    [InlineData("focused button", DrawList.FocusRingSprite)]
    public void Every_kind_that_draws_is_read_past_scripts_that_do_not(string kind, string drawn)
    {
        GameEngine e = EngineWithCamera();
        var root = new Node("root");
        root.Add(new Idle());
        var node = new Node("node");
        node.Add(new Idle());
        root.AddChild(node);
        if (kind is not ("sprite" or "world text" or "mask"))
        {
            root.Add(new UiCanvas());
            node.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80)));
        }
        switch (kind)
        {
            case "sprite": node.Add(new SpriteView { Sprite = new Sprite("gem", 1, 1) }); break;
            case "world text": node.Add(new TextView { Text = "12" }); break;
            case "mask": node.Add(new MaskView { On = true }); break;
            case "image": node.Add(new UiImage { Sprite = new Sprite("panel", 1, 1) }); break;
            case "caption": node.Add(new UiText { Text = "Play" }); break;
            case "text field": node.Add(new UiTextField { Text = "Ann" }); break;
            case "focused button":
                node.Add(new UiImage());
                node.Add(new UiButton()).IsFocused = true;
                break;
        }
        e.World.Spawn(root);
        var list = new DrawList();
        list.Build(e);

        string[] names = list.Commands.ToArray().Select(c => c.Name).ToArray();
        if (kind == "mask") Assert.Single(list.Masks.ToArray());
        else Assert.Contains(drawn, names);
    }

    [Fact]
    public void Canvases_draw_by_their_order_and_equal_orders_as_their_roots_came()
    {
        GameEngine e = EngineKit.Create(folder);
        foreach ((string name, int order) in new[] { ("first", 1), ("second", 1), ("back", 0) })
        {
            var root = new Node(name);
            root.Add(new UiCanvas { Order = order });
            var panel = new Node("panel");
            panel.Add(new UiRect().Fill());
            panel.Add(new UiImage { Sprite = new Sprite(name, 1, 1) });
            root.AddChild(panel);
            e.World.Spawn(root);
        }
        var list = new DrawList();
        list.Build(e);

        Assert.Equal(["back", "first", "second"], list.Commands.ToArray().Select(c => c.Name));
    }

    [Fact]
    public void A_second_crowd_of_sprites_allocates_nothing_once_a_first_one_was_drawn()
    {
        GameEngine e = EngineWithCamera();
        // More than the list first makes room for.
        var crowd = new Node[300];
        for (int k = 0; k < crowd.Length; k++)
        {
            crowd[k] = new Node($"c{k}");
            crowd[k].Add(new SpriteView { Sprite = new Sprite("gem", 1, 1) });
            e.World.Spawn(crowd[k]);
        }
        var list = new DrawList();
        list.Build(e);
        foreach (Node n in crowd) n.SetActive(false);
        list.Build(e);
        // One layout more, so the crowd comes back in the other half of each pair the list lays out into.
        crowd[0].SetActive(true);
        list.Build(e);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (Node n in crowd) n.SetActive(true);
        list.Build(e);
        foreach (Node n in crowd) n.SetActive(false);
        list.Build(e);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, list.Count);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_number_that_changes_every_frame_is_drawn_by_value_without_a_string()
    {
        GameEngine e = EngineKit.Create(folder);
        var stage = new Stage(e);
        var kept = new DrawList();
        stage.Caption.SetNumber(999);
        kept.Build(e);
        stage.Caption.SetNumber(1000);
        kept.Build(e);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 1001; k < 1100; k++)
        {
            stage.Caption.SetNumber(k);
            kept.Build(e);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        DrawCommand caption = kept.Commands.ToArray().Single(c => c.Kind == DrawKind.Text && c.IsNumber);
        Assert.Equal(1099, caption.Number);
        Assert.Equal("1099", stage.Caption.Text);
    }
}

/// <summary>
/// Tests that a draw list is kept run on their own: the count of drawn changes is one for every world, so another
/// test's changes would make them rebuild.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
