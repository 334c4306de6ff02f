/*
 * Checks how ArtAtlas.Build packs pictures, their smaller copies, glyphs and a white texel into
 * one RGBA image, and how a drawn size picks a copy. Noise makes seeded random pictures, so a
 * texel taken from the wrong place almost surely differs from the expected one and a failure
 * repeats on the next run. Each test builds its own atlas and reads it through Texel at the
 * rectangles the atlas reports, so the order of packing doesn't matter.
 */
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Rendering;

namespace Tessera.Desktop.Tests;

public sealed class ArtAtlasTests
{
    private static ArtImage Noise(string name, int w, int h, int seed, int slice = 0)
    {
        var rgba = new byte[w * h * 4];
        new Random(seed).NextBytes(rgba);
        return new ArtImage(name, w, h, rgba, slice);
    }

    /// <summary>
    /// Texels lie row by row, four bytes each: in an atlas 64 wide, (2, 1) starts at byte (1 * 64 +
    /// 2) * 4 = 264. Fractions of x and y are cut off.
    /// </summary>
    private static byte[] Texel(ArtAtlas atlas, float x, float y) => atlas.Rgba.AsSpan((((int)y * atlas.Width) + (int)x) * 4, 4).ToArray();

    [Fact]
    public void Every_picture_glyph_and_the_white_texel_land_intact_and_apart_with_their_edges_repeated_around_them()
    {
        ArtImage[] art = [Noise("wide", 37, 9, 1), Noise("tall", 11, 40, 2, slice: 3), Noise("square", 16, 16, 3)];
        // The second glyph has no pixels at all, and the build must accept it.
        ArtAtlas.Glyph[] glyphs = [new(3, 2, [10, 20, 30, 40, 50, 60]), new(0, 0, [])];

        ArtAtlas atlas = ArtAtlas.Build(art, [glyphs], glyphPadding: 4, width: 64);

        var taken = new List<Rectangle>();
        foreach (ArtImage a in art)
        {
            ArtAtlas.Picture p = atlas.Pictures[a.Name];
            Rectangle r = p.Levels[0];
            for (int y = 0; y < a.Height; y++)
            {
                for (int x = 0; x < a.Width; x++)
                    Assert.Equal(a.Rgba.AsSpan(((y * a.Width) + x) * 4, 4).ToArray(), Texel(atlas, r.X + x, r.Y + y));
            }
            // The margin repeats the edge, as clamping would: corners, and the middle of each side.
            Assert.Equal(Texel(atlas, r.X, r.Y), Texel(atlas, r.X - ArtAtlas.Margin, r.Y - ArtAtlas.Margin));
            Assert.Equal(Texel(atlas, r.X + r.Width - 1, r.Y + r.Height - 1), Texel(atlas, r.X + r.Width - 1 + ArtAtlas.Margin, r.Y + r.Height - 1 + ArtAtlas.Margin));
            Assert.Equal(Texel(atlas, r.X, r.Y + (r.Height / 2)), Texel(atlas, r.X - 1, r.Y + (r.Height / 2)));
            Assert.Equal(Texel(atlas, r.X + (r.Width / 2), r.Y + r.Height - 1), Texel(atlas, r.X + (r.Width / 2), r.Y + r.Height));
            // Smaller copies carry margins too, so the box of each level grows by Margin on all
            // four sides before the overlap check.
            taken.AddRange(p.Levels.Select(l => new Rectangle(l.X - ArtAtlas.Margin, l.Y - ArtAtlas.Margin, l.Width + (2 * ArtAtlas.Margin), l.Height + (2 * ArtAtlas.Margin))));
        }
        Rectangle g = atlas.Glyphs[0][0];
        Assert.Equal(new byte[] { 255, 255, 255, 10 }, Texel(atlas, g.X, g.Y));
        // Coverage becomes alpha, row by row: (2, 1) in a glyph 3 wide is entry 1 * 3 + 2 = 5,
        // which holds 60.
        Assert.Equal(new byte[] { 255, 255, 255, 60 }, Texel(atlas, g.X + 2, g.Y + 1));
        // Padding is white and clear, so filtering at a glyph's edge fades to white, not to black.
        Assert.Equal(new byte[] { 255, 255, 255, 0 }, Texel(atlas, g.X - 4, g.Y - 4));
        taken.Add(new Rectangle(g.X - 4, g.Y - 4, g.Width + 8, g.Height + 8));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Texel(atlas, atlas.White.X, atlas.White.Y));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Texel(atlas, atlas.White.X - 1, atlas.White.Y + 1));

        for (int i = 0; i < taken.Count; i++)
        {
            Rectangle a = taken[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= atlas.Width && a.Y + a.Height <= atlas.Height, $"box {i} leaves the atlas");
            for (int j = i + 1; j < taken.Count; j++)
            {
                Rectangle b = taken[j];
                // Two boxes are apart when one ends at or before the start of the other on either
                // axis, so sharing an edge is allowed.
                bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"boxes {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Smaller_copies_are_box_filtered_halves_and_nine_slices_get_none()
    {
        ArtImage square = Noise("square", 32, 16, 4);
        ArtAtlas atlas = ArtAtlas.Build([square, Noise("panel", 32, 32, 5, slice: 6)], [], glyphPadding: 4, width: 128);

        ArtAtlas.Picture p = atlas.Pictures["square"];
        // Halving ends at 16 x 8 here, where the shorter side is 8.
        Assert.Equal([(32f, 16f), (16f, 8f)], p.Levels.Select(l => (l.Width, l.Height)));
        Assert.Single(atlas.Pictures["panel"].Levels);
        // Texel (1, 0) of the half is the rounded mean of the 2 x 2 block at (2, 0) of the picture.
        int Src(int x, int y, int c) => square.Rgba[(((y * 32) + x) * 4) + c];
        // Adding 2 before the integer division rounds to nearest: a sum of 6 gives 8 / 4 = 2, a
        // sum of 5 gives 7 / 4 = 1. Alpha is averaged like the colours and does not weight them.
        for (int c = 0; c < 4; c++)
            Assert.Equal((Src(2, 0, c) + Src(3, 0, c) + Src(2, 1, c) + Src(3, 1, c) + 2) / 4, Texel(atlas, p.Levels[1].X + 1, p.Levels[1].Y)[c]);
    }

    /// <summary>
    /// The copies are 128, 64, 32, 16 and 8 across. The longer side decides, so 25 x 40 needs the
    /// 64 copy, and 70 is already too big for it. A negative width, as in a mirrored sprite, counts
    /// by its size. Below 8 the last copy serves, even for zero.
    /// </summary>
    [Theory]
    [InlineData(128, 128, 0)]
    [InlineData(70, 70, 0)]
    [InlineData(64, 64, 1)]
    [InlineData(-25, 25, 2)]
    [InlineData(25, 40, 1)]
    [InlineData(3, 3, 4)]
    [InlineData(0, 0, 4)]
    public void A_sprite_draws_from_the_smallest_copy_at_least_as_big_as_it_is_on_screen(float width, float height, int level)
    {
        ArtAtlas atlas = ArtAtlas.Build([Noise("jewel", 128, 128, 6)], [], glyphPadding: 4, width: 256);

        ArtAtlas.Picture p = atlas.Pictures["jewel"];

        Assert.Equal(5, p.Levels.Length);
        Assert.Equal(level, p.LevelFor(width, height));
    }
}
