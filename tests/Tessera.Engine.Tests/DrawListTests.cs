using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Rendering;
using Tessera.Engine.Scene;
using Tessera.Engine.Tests.Storage;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests;

/// <summary>
/// A draw list kept from frame to frame rebuilds only when something drawn changed, and then only the share of the
/// roots it changed under, merged with the rest as a fresh build would.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class DrawListTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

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

    public static TheoryData<string> Changes => new()
    {
        "the parent moves", "the parent grows", "the parent turns", "the child moves to another parent",
        "the parent is switched off", "a hidden sprite is switched on", "the sprite is turned off", "the sprite's picture changes",
        "the sprite's tint changes", "the world text changes", "a new sprite is spawned", "the sprite's node is destroyed",
        "the mask is switched on", "the camera moves", "the screen is resized", "the caption changes",
        "the button moves", "the button is hovered", "the sprite's order changes", "the parent is put under the other root",
        "a hidden sprite moves and is then switched on", "the parent's whole tree is destroyed", "a canvas is added to a root",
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
            case "a hidden sprite moves and is then switched on":
                s.Hidden.LocalPosition = new Vector3(0, 2, 0);
                s.Engine.Update(EngineKit.Frame);
                s.Hidden.SetActive(true);
                break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>Every field of every command and mask, one line each, so a difference reads plainly.</summary>
    private static string Describe(DrawList l) =>
        string.Join("\n", l.Commands.ToArray().Select(c => $"{c.Kind} {c.Name} {c.Center} {c.Size} {c.Angle} {c.Tint} {c.Slice} {c.FontSize} {c.Align} {c.Outline} {c.Ellipsis} {c.Masked}")
            .Concat(l.Masks.Select(m => $"mask {m.Min} {m.Max}")));

    private static string Fresh(GameEngine e)
    {
        var list = new DrawList();
        list.Build(e);
        return Describe(list);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_list_shows_each_change_in_the_next_frame_as_a_fresh_build_does(string change)
    {
        GameEngine e = EngineKit.Create(folder);
        var stage = new Stage(e);
        var kept = new DrawList();
        kept.Build(e);
        string before = Describe(kept);

        Apply(stage, change);
        kept.Build(e);

        string fresh = Fresh(e);
        Assert.NotEqual(before, fresh);
        Assert.Equal(fresh, Describe(kept));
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
