/*
 * Checks how a sprite's rectangle is cut to a mask, and which part of the texture then goes with
 * the visible part. TryClip takes the sprite's centre and size, the mask's two corners and the
 * texture's size; it returns false when nothing is left to draw.
 */
using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Rendering;

namespace Tessera.Desktop.Tests;

public sealed class MaskClipTests
{
    // A 100x50 px sprite at (100, 100) spans x 50..150, y 75..125, drawn from a 20x10 texture.
    [Theory]
    [InlineData(0, 0, 1000, 1000, false, false, 0, 0, 20, 10, 50, 75, 100, 50)]
    [InlineData(100, 0, 1000, 1000, false, false, 10, 0, 10, 10, 100, 75, 50, 50)]
    [InlineData(0, 100, 120, 1000, false, false, 0, 5, 14, 5, 50, 100, 70, 25)]
    [InlineData(100, 0, 1000, 1000, true, false, 0, 0, -10, 10, 100, 75, 50, 50)]
    [InlineData(0, 100, 1000, 1000, false, true, 0, 0, 20, -5, 50, 100, 100, 25)]
    public void The_visible_part_shows_the_matching_part_of_the_texture(float mx0, float my0, float mx1, float my1, bool mirrorX, bool mirrorY,
        float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh)
    {
        // A negative size asks for a mirrored sprite. The visible right half then shows the
        // texture's left half, and the source's negative width is raylib's sign for a flip.
        var size = new Vector2(mirrorX ? -100 : 100, mirrorY ? -50 : 50);

        // Five pixels make one texel here, so a mask ending at x 120 leaves 70 pixels, or 14
        // texels.
        bool hit = MaskClip.TryClip(new Vector2(100, 100), size, new Vector2(mx0, my0), new Vector2(mx1, my1), 20, 10,
            out Rectangle source, out Rectangle dest);

        Assert.True(hit);
        AssertRect(new Rectangle(sx, sy, sw, sh), source);
        AssertRect(new Rectangle(dx, dy, dw, dh), dest);
    }

    /// <summary>
    /// The first two masks share just an edge with the sprite, a width of zero; the third starts
    /// one pixel below it.
    /// </summary>
    [Theory]
    [InlineData(150, 0, 300, 300)]
    [InlineData(0, 0, 50, 300)]
    [InlineData(0, 126, 300, 300)]
    public void A_sprite_outside_or_touching_the_mask_is_not_drawn(float mx0, float my0, float mx1, float my1)
    {
        Assert.False(MaskClip.TryClip(new Vector2(100, 100), new Vector2(100, 50), new Vector2(mx0, my0), new Vector2(mx1, my1), 20, 10, out _, out _));
    }

    private static void AssertRect(Rectangle expected, Rectangle actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
