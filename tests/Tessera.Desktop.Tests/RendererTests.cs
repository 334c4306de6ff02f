/*
 * Compares a renderer kept from frame to frame with a new one that sees the same draw list for the
 * first time. Stage builds a small scene, Apply makes one named change to it, and the main test
 * updates the engine, rebuilds the list, readies both renderers and compares their described calls
 * after each step. Two further tests check the text in the calls and the measured width of a line.
 * The atlas and fonts are shared by all the tests, while each case has its own engine, scene and
 * temporary folder.
 */
using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Rendering;
using Tessera.Engine;
using Tessera.Engine.Graphics;
using Tessera.Engine.Rendering;
using Tessera.Engine.Scene;
using Tessera.Engine.Tests;
using Tessera.Engine.Tests.Storage;
using Tessera.Engine.UI;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The renderer works out again only what a rewritten command changed: its calls must be those a renderer seeing the
/// list for the first time works out. No window: the pictures and glyphs are packed, never uploaded.
/// </summary>
public sealed class RendererTests : IDisposable
{
    /// <summary>
    /// Static and lazy: the font is rasterised and the atlas packed once, on first use, though the
    /// framework makes a new instance for each case.
    /// </summary>
    private static readonly Lazy<(TextureBook Textures, FontBook Fonts)> art = new(Art);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static (TextureBook, FontBook) Art()
    {
        FontBook.Glyphs glyphs = FontBook.Rasterise(FontBook.DefaultPath) ?? throw new InvalidOperationException("no font");
        ArtImage Noise(string name, int size, int seed, int slice = 0)
        {
            var rgba = new byte[size * size * 4];
            // A fixed seed gives the same noise in each run, and another seed for each picture
            // keeps them different.
            new Random(seed).NextBytes(rgba);
            return new ArtImage(name, size, size, rgba, slice);
        }
        // The panel has a border of 8 for nine-slices, and the glyph sets go into the same atlas,
        // so pictures and text share one texture.
        ArtAtlas atlas = ArtAtlas.Build([Noise("gem", 64, 1), Noise("ruby", 64, 2), Noise("panel", 32, 3, slice: 8)], glyphs.Sets, FontBook.GlyphPadding);
        // Any id but 0: raylib measures no text of a font without a texture.
        var texture = new Texture2D { Id = 1, Width = atlas.Width, Height = atlas.Height };
        return (new TextureBook(texture, atlas.Pictures), FontBook.FromAtlas(glyphs, atlas, texture));
    }

    /// <summary>
    /// A sprite, a nine-slice, a masked sprite with a second mask beside its own, an outlined world text, and a canvas with
    /// a count on a nine-slice and a caption.
    /// </summary>
    private sealed class Stage
    {
        /// <summary>
        /// These fields are the handles Apply changes the scene by; nodes that no change touches
        /// stay local to the constructor.
        /// </summary>
        public readonly GameEngine Engine;
        public readonly Node Gem = new("gem");
        public readonly Node Panel = new("panel") { LocalPosition = new Vector3(-1, 2, 0) };
        public readonly Node Clipped = new("clipped") { LocalPosition = new Vector3(1, -2, 0) };
        public readonly SpriteView GemView;
        public readonly SpriteView PanelView;
        public readonly TextView Label;
        public readonly UiText Count;
        public readonly UiText Caption;
        public readonly UiImage Back;
        public readonly UiRect CaptionBox;

        public Stage(GameEngine engine)
        {
            Engine = engine;
            var camera = new Node("camera");
            camera.Add(new CameraView());
            GemView = Gem.Add(new SpriteView { Sprite = new Sprite("gem", 0.5f, 0.5f) });
            PanelView = Panel.Add(new SpriteView { Sprite = new Sprite("panel", 1, 1), SliceSize = new Vector2(2, 1) });
            // The mask sits on the parent and the sprite on its child, so moving Clipped moves
            // both, and moving the child shifts the sprite under a still mask.
            Clipped.Add(new MaskView { Width = 1, Height = 1, On = true });
            var inside = new Node("inside");
            inside.Add(new SpriteView { Sprite = new Sprite("ruby", 1, 1), OnlyInsideMasks = true });
            Clipped.AddChild(inside);
            // One unit to the right of the first mask and as wide, so a sprite can lie across the
            // two and be drawn in parts.
            var beside = new Node("beside") { LocalPosition = new Vector3(2, -2, 0) };
            beside.Add(new MaskView { Width = 1, Height = 1, On = true });
            var label = new Node("label") { LocalPosition = new Vector3(0, 3, 0) };
            // The outline is drawn as eight more copies of the text, so this one command makes
            // nine text calls.
            Label = label.Add(new TextView { Text = "12", Outline = Rgba.Black, Order = 1 });
            var canvas = new Node("canvas");
            canvas.Add(new UiCanvas());
            var bar = new Node("bar");
            bar.Add(new UiRect().Place(new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(300, 80)));
            Back = bar.Add(new UiImage { Sprite = new Sprite("panel", 1, 1), Slice = 10 });
            Count = bar.Add(new UiText { FontSize = 40 });
            // The count is set as a number and the caption as a string, so both ways of giving a
            // text its content are covered.
            Count.SetNumber(1200);
            var title = new Node("title");
            CaptionBox = title.Add(new UiRect().Place(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(300, 80)));
            // Right alignment and the ellipsis both depend on the width of the box, so a change to
            // the box alone must reach the calls.
            Caption = title.Add(new UiText { Text = "Best", FontSize = 30, Align = TextAlign.Right, Ellipsis = true });
            canvas.AddChild(bar);
            canvas.AddChild(title);
            // Only the roots are spawned; the children come in with their parents.
            foreach (Node n in new[] { camera, Gem, Panel, Clipped, beside, label, canvas }) engine.World.Spawn(n);
        }
    }

    /// <summary>
    /// Changes add up: each is applied to the scene as the earlier ones left it. Some are relative,
    /// such as a move, and can be repeated to effect; others set a fixed value, so a second time
    /// changes nothing.
    /// </summary>
    private static void Apply(Stage s, string change)
    {
        switch (change)
        {
            case "the gem moves": s.Gem.LocalPosition += new Vector3(0.3f, 0.1f, 0); break;
            case "the gem turns": s.Gem.LocalAngle = 20; break;
            case "the gem is tinted": s.GemView.Tint = new Rgba(1, 0.5f, 0.5f, 1); break;
            case "the gem's tint comes back": s.GemView.Tint = Rgba.White; break;
            // A fully clear sprite needs no call, so its command goes from one call to none and
            // the calls after it move up.
            case "the gem fades out": s.GemView.Tint = Rgba.Clear; break;
            case "the gem becomes a ruby": s.GemView.Sprite = new Sprite("ruby", 0.5f, 0.5f); break;
            // The smaller size is meant to pick another copy of the picture, so the part of the
            // texture drawn changes along with the place on screen.
            case "the gem shrinks to the next copy": s.Gem.SetUniformScale(0.6f); break;
            case "the gem is mirrored": s.Gem.LocalScale = new Vector3(-1, 1, 1); break;
            case "the gem shrinks out of sight": s.Gem.SetUniformScale(0.001f); break;
            // This multiplies where the other size changes replace, so it keeps what came before:
            // a mirrored -1 becomes -1.05, still mirrored, and 0.001 becomes 0.00105, still out of
            // sight.
            case "the gem grows a little": s.Gem.LocalScale *= 1.05f; break;
            case "the panel moves and turns":
                s.Panel.LocalPosition += new Vector3(0.5f, 0, 0);
                s.Panel.LocalAngle = 10;
                break;
            case "the panel widens": s.PanelView.SliceSize = new Vector2(3, 1); break;
            case "the panel narrows": s.PanelView.SliceSize = new Vector2(1.5f, 1); break;
            // The border changes while the box stays the same, so the pieces of the nine-slice
            // move inside an unchanged outline.
            case "the bar's border thickens": s.Back.Slice = 14; break;
            case "the mask moves": s.Clipped.LocalPosition += new Vector3(0.2f, 0.2f, 0); break;
            case "the mask moves under the clipped sprite":
                // The sprite stays where it was drawn: only the cut changes.
                s.Clipped.LocalPosition += new Vector3(0.25f, 0, 0);
                // The child goes back by as much as its parent went forward, which leaves its
                // place in the world as it was.
                s.Clipped.Children[0].LocalPosition -= new Vector3(0.25f, 0, 0);
                break;
            case "the clipped sprite moves": s.Clipped.Children[0].LocalPosition = new Vector3(0.3f, 0, 0); break;
            // The sprite ends up at x 4, clear of the masks at 1 and 2.
            case "the clipped sprite moves out of the mask": s.Clipped.Children[0].LocalPosition = new Vector3(3, 0, 0); break;
            // The sprite ends up at x 1.5, midway between the masks at 1 and 2, so each shows a
            // part of it.
            case "the clipped sprite moves across both masks": s.Clipped.Children[0].LocalPosition = new Vector3(0.5f, 0, 0); break;
            case "the label is emptied": s.Label.Text = ""; break;
            case "the label moves": s.Label.Node.LocalPosition += new Vector3(0.2f, 0.3f, 0); break;
            case "the label fades": s.Label.Color = new Rgba(1, 1, 1, 0.5f); break;
            case "the label loses its outline": s.Label.Outline = Rgba.Clear; break;
            case "the caption's box narrows": s.CaptionBox.Size = new Vector2(40, 80); break;
            case "the count is tinted": s.Count.Color = new Rgba(1, 0.8f, 0.2f, 1); break;
            // Two lines need twice the calls, 18 with the outline instead of 9, more than the
            // command had before.
            case "the label breaks into two lines": s.Label.Text = "1\n2"; break;
            case "the caption breaks into two lines": s.Caption.Text = "Best\nscore"; break;
            // Two characters replace two, so the number of calls stays and only the letters and
            // widths differ.
            case "the label changes to as many letters": s.Label.Text = "47"; break;
            // Four characters but seven bytes in UTF-8 (2 + 1 + 1 + 3), so a length counted in
            // characters would not do for the bytes.
            case "the label changes to letters beyond ASCII": s.Label.Text = "Ça €"; break;
            case "the label grows": s.Label.FontSize = 0.8f; break;
            // From 1200 to 1250 the number keeps its four digits. Applied a second time it sets
            // the same number, and the calls must hold then too.
            case "the count goes up": s.Count.SetNumber(1250); break;
            case "the count grows": s.Count.FontSize = 48; break;
            case "the caption changes to as many letters": s.Caption.Text = "Rest"; break;
            case "a text comes in where the label stood":
                // Farther, so it sorts first and takes the label's place: it may find what was worked out there.
                var z = new Node("zz") { LocalPosition = new Vector3(0, -3, 0.5f) };
                z.Add(new TextView { Text = "Zz", Outline = Rgba.Black, Order = 1 });
                s.Engine.World.Spawn(z);
                break;
            case "a sprite is spawned":
                var n = new Node("spawned");
                n.Add(new SpriteView { Sprite = new Sprite("gem", 1, 1) });
                s.Engine.World.Spawn(n);
                break;
            // A misspelt name in a row fails here; ignored, it would leave the scene unchanged and
            // the case would pass without testing anything.
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>Steps apart by "; ", changes made together apart by " &amp; ".</summary>
    [Theory]
    [InlineData("the gem moves; the gem moves; the gem turns")]
    [InlineData("the gem is tinted; the gem's tint comes back")]
    [InlineData("the gem fades out; the gem moves; the gem's tint comes back")]
    [InlineData("the gem becomes a ruby")]
    [InlineData("the gem moves; the gem shrinks to the next copy")]
    [InlineData("the gem is mirrored")]
    [InlineData("the gem shrinks out of sight; the gem moves")]
    [InlineData("the panel moves and turns; the panel widens")]
    // A size written into the call: another copy of the picture, a mirror, out of sight, a nine-slice's frame.
    [InlineData("the gem grows a little; the gem shrinks to the next copy; the gem shrinks out of sight; the gem grows a little")]
    [InlineData("the gem is mirrored; the gem grows a little & the gem turns")]
    [InlineData("the panel widens; the panel narrows & the panel moves and turns")]
    [InlineData("the bar's border thickens")]
    [InlineData("the clipped sprite moves; the mask moves; the clipped sprite moves")]
    [InlineData("the gem moves; the mask moves under the clipped sprite; the gem moves")]
    [InlineData("the gem moves; the clipped sprite moves across both masks")]
    [InlineData("the label changes to as many letters")]
    [InlineData("the label changes to letters beyond ASCII; the label changes to as many letters")]
    [InlineData("the label grows")]
    [InlineData("the count goes up; the count goes up")]
    // A one-line text or a count whose calls are written where they stand, and what rules that out.
    [InlineData("the label moves; the label fades & the count goes up; the count is tinted & the label moves")]
    [InlineData("the label moves; the label loses its outline; the label moves")]
    [InlineData("the caption changes to as many letters; the caption's box narrows")]
    [InlineData("the count grows")]
    [InlineData("the caption changes to as many letters")]
    [InlineData("a sprite is spawned; the gem moves; the gem becomes a ruby")]
    [InlineData("the label changes to as many letters; a text comes in where the label stood; the label changes to as many letters")]
    // Commands that make fewer or more calls than before, one or several in a frame, the masks still or moved.
    [InlineData("the gem fades out & the label is emptied; the gem's tint comes back & the label changes to as many letters")]
    [InlineData("the label is emptied & the count goes up; the gem moves & the label changes to as many letters")]
    [InlineData("the clipped sprite moves out of the mask; the gem fades out & the clipped sprite moves")]
    [InlineData("the gem fades out & the caption changes to as many letters")]
    // More calls than a command had room for: the calls after it move along, the last command's too.
    [InlineData("the label breaks into two lines; the gem moves & the caption changes to as many letters")]
    [InlineData("the gem fades out & the label breaks into two lines & the caption breaks into two lines; the count goes up")]
    [InlineData("the clipped sprite moves out of the mask & the mask moves; the clipped sprite moves & the mask moves")]
    public void A_command_rewritten_in_place_draws_as_it_would_if_the_list_were_drawn_afresh(string changes)
    {
        GameEngine e = EngineKit.Create(folder);
        var stage = new Stage(e);
        (TextureBook textures, FontBook fonts) = art.Value;
        var list = new DrawList();
        // This renderer lives through all the steps, so whatever it wrongly keeps from an earlier
        // frame shows up as a difference.
        var kept = new Renderer(textures, fonts);
        // The unchanged scene is drawn once first. Without it the first step would be new to the
        // kept renderer as well, and nothing would be reused.
        list.Build(e);
        kept.Ready(list);

        int layout = list.Layout;
        foreach (string change in changes.Split("; "))
        {
            // Taken before the step, so after the loop it holds the layout from before the last
            // one. A row may change the layout on the way, but its last step must leave it the
            // same.
            layout = list.Layout;
            // Changes joined by an ampersand fall in one frame, so the renderer meets several
            // rewritten commands in a single pass.
            foreach (string together in change.Split(" & ")) Apply(stage, together);
            e.Update(1f / 60);
            list.Build(e);
            // The kept renderer must be readied at each step, even where an earlier comparison
            // would do, because its state after one step is what the next is tested against.
            kept.Ready(list);

            // Having seen no earlier list, this one can reuse nothing, which makes its calls the
            // measure for the kept one.
            var fresh = new Renderer(textures, fonts);
            fresh.Ready(list);
            // One line for each call, in order, so a missing, extra or misplaced call fails as
            // surely as a wrong number in one.
            Assert.Equal(string.Join("\n", fresh.Describe()), string.Join("\n", kept.Describe()));
        }
        // The last change is one the list writes in place, which is what the renderer must follow.
        Assert.Equal(layout, list.Layout);
    }

    /// <summary>
    /// The rows cover plain ASCII, characters of two and three bytes, and one beyond 16 bits, which
    /// is two chars in C# and four bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("Ça €")]
    [InlineData("a\U0001F600b")]
    public void Each_line_is_drawn_from_its_text_in_utf8(string label)
    {
        GameEngine e = EngineKit.Create(folder);
        var stage = new Stage(e);
        var list = new DrawList();
        var renderer = new Renderer(art.Value.Textures, art.Value.Fonts);
        // The label is changed before the first build, so this tests the text of a fresh list and
        // not a rewrite.
        stage.Label.Text = label;
        list.Build(e);
        renderer.Ready(list);

        // The text, its eight outline copies, and the count and caption.
        string[] lines = renderer.Describe().Where(l => l.StartsWith("Text ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(9, lines.Count(l => l.Contains($"'{label}'", StringComparison.Ordinal)));
        // Nine for the label and one each for count and caption; a line too many would mean text
        // split or drawn twice.
        Assert.Equal(11, lines.Length);
    }

    /// <summary>
    /// The last row holds half a surrogate pair, which has no UTF-8 form of its own, so both sides
    /// must replace it in a way that measures the same.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1234567890")]
    [InlineData("Best score")]
    [InlineData("Ångström, naïve café, łódź")]
    [InlineData("€5 – “quoted” …")]
    // Not in the face: each draws as its '?'.
    [InlineData("✓ done ☺")]
    [InlineData("a\U0001F600b")]
    [InlineData("a\uD800b")]
    public void Text_is_measured_as_raylib_measures_it(string line)
    {
        FontBook fonts = art.Value.Fonts;
        // The sizes run from small to large, one of them fractional, so widths are checked with
        // scaled glyphs as well.
        foreach (float size in new[] { 12f, 30f, 48.7f, 77f, 200f })
        {
            // The face is picked by size, and both measurements must use that same one, or their
            // widths could differ for that reason alone.
            int face = fonts.Pick(size);
            // The bits are compared, not the values within a tolerance, so even a rounding in
            // another order fails. The spacing given to raylib is 0, and X is the width.
            Assert.Equal(BitConverter.SingleToUInt32Bits(Raylib.MeasureTextEx(fonts[face], line, size, 0).X), BitConverter.SingleToUInt32Bits(fonts.Width(face, line, size)));
        }
    }
}
