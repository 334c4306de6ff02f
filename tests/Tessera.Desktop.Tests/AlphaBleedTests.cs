/*
 * Runs AlphaBleed.Apply on a single row of pixels to check that colour creeps one pixel further
 * per pass while alpha stays put.
 */
using Tessera.Desktop.Rendering;

namespace Tessera.Desktop.Tests;

public sealed class AlphaBleedTests
{
    [Fact]
    public void Invisible_pixels_take_their_neighbours_colour_and_stay_invisible()
    {
        // 4x1: opaque red, then three transparent black pixels.
        byte[] rgba = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];

        byte[] bled = AlphaBleed.Apply(rgba, 4, 1, passes: 2);

        // Two passes reach two pixels, so the fourth stays black.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0 }, bled);
        // The caller's array must not be written to.
        Assert.Equal(0, rgba[4]);
    }
}
