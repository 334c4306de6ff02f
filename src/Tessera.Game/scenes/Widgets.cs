/*
 * Builds interface nodes for the layouts, each attached to its parent and returned as a node or as
 * its main component. Rect is the base: Image and Text add one component to it, and Button adds a
 * picture, a press effect and a click handler, then an optional icon and caption as children. Fill
 * covers the parent instead of taking a size, and Dim builds on it. Canvas makes the root that the
 * others hang from and spawns it at once, so later children join a node already in the world.
 */
using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Scenes;

/// <summary>Small builders for the interface layouts of both scenes.</summary>
public static class Widgets
{
    /// <summary>
    /// Anchors are fractions of the parent, with x running from left to right and y from bottom to
    /// top.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static readonly Rgba Ink = Rgba.FromBytes(58, 44, 96);
    public static readonly Rgba Gold = Rgba.FromBytes(255, 206, 84);
    /// <summary>
    /// The alpha of 170 out of 255 lets about a third of the scene show through.
    /// </summary>
    public static readonly Rgba Shade = Rgba.FromBytes(10, 8, 30, 170);

    public static Node Canvas(World world, string name, int order)
    {
        var n = new Node(name);
        n.Add(new UiCanvas { Order = order });
        world.Spawn(n);
        return n;
    }

    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var n = new Node(name);
        n.Add(new UiRect().Place(anchor, position, size));
        parent.AddChild(n);
        return n;
    }

    public static Node Fill(Node parent, string name)
    {
        var n = new Node(name);
        n.Add(new UiRect().Fill());
        parent.AddChild(n);
        return n;
    }

    public static UiImage Image(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Rgba? color = null, float slice = 0)
    {
        Node n = Rect(parent, name, anchor, position, size);
        return n.Add(new UiImage { Sprite = sprite, Color = color ?? Rgba.White, Slice = slice });
    }

    public static UiText Text(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Rgba color, Rgba? outline = null)
    {
        Node n = Rect(parent, name, anchor, position, size);
        return n.Add(new UiText { Text = text, FontSize = fontSize, Color = color, Outline = outline ?? Rgba.Clear });
    }

    /// <summary>A dimming layer over the whole canvas that swallows touches; hidden until a popup opens.</summary>
    public static UiImage Dim(Node parent, string name)
    {
        Node n = Fill(parent, name);
        UiImage img = n.Add(new UiImage { Sprite = null, Color = Shade });
        n.SetActive(false);
        return img;
    }

    /// <summary>A button with the press effect; the action runs only when the press is taken.</summary>
    public static Node Button(Node parent, string scriptName, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Action action,
        string? caption = null, Sprite? icon = null, bool denyAds = false, bool oneClick = false, float fontSize = 40)
    {
        // The name serves both the node and UiButton.ScriptName, by which ScriptRunner finds
        // buttons, so renaming a button breaks scripts that click it.
        Node n = Rect(parent, scriptName, anchor, position, size);
        // Wide pictures such as "button_green" get a slice of 44; the two round ones, and names
        // without the prefix such as "switch_on", get 0.
        n.Add(new UiImage { Sprite = sprite, Slice = sprite.Name.StartsWith("button_", StringComparison.Ordinal) && sprite.Name != "button_round" && sprite.Name != "button_round_dark" ? 44 : 0 });
        ButtonClickEffect effect = n.Add(new ButtonClickEffect { isDeniAds = denyAds, oneClick = oneClick });
        n.Add(new UiButton { ScriptName = scriptName }).OnClick(() =>
        {
            // When ClickEffect returns false the press is dropped and the action does not run.
            if (effect.ClickEffect()) action();
        });
        if (icon != null)
        {
            // The shorter side sets the icon size: a 400 by 96 button gives 53.76. With a caption
            // the icon centre moves to -200 + 48.4 = -151.6; without one it stays in the middle.
            float s = Math.Min(size.X, size.Y) * 0.56f;
            Vector2 at = caption == null ? Vector2.Zero : new Vector2((-size.X / 2) + (s * 0.9f), 4);
            Image(n, "Icon", Center, at, new Vector2(s, s), icon);
        }
        if (caption != null)
        {
            // Beside an icon the caption shifts right by half the icon's side, 26.88 on a button
            // 96 high, to make room for it.
            Vector2 at = icon == null ? new Vector2(0, 4) : new Vector2(Math.Min(size.X, size.Y) * 0.28f, 4);
            Text(n, "Caption", Center, at, size, caption, fontSize, Rgba.White, Rgba.FromBytes(40, 30, 70, 200));
        }
        return n;
    }
}
