/*
 * Checks that TextureBook.Prepare drops a picture with too few bytes and one of no size, names
 * both in the log, and fills clear pixels of the rest with colour.
 */
using Tessera.Desktop.Art;
using Tessera.Desktop.Rendering;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Tests;

public sealed class TextureBookTests
{
    [Fact]
    public void Preparing_leaves_out_pictures_whose_bytes_do_not_fit_their_size_and_bleeds_the_rest()
    {
        var good = new ArtImage("good", 2, 1, [9, 8, 7, 255, 0, 0, 0, 0], SliceBorder: 1);
        // 2 x 2 pixels of RGBA need 16 bytes, not 8.
        var shortOne = new ArtImage("short", 2, 2, new byte[8]);
        var empty = new ArtImage("empty", 0, 0, []);

        IReadOnlyList<ArtImage> prepared = TextureBook.Prepare([shortOne, good, empty]);

        ArtImage only = Assert.Single(prepared);
        Assert.Equal(("good", 1), (only.Name, only.SliceBorder));
        // The clear second pixel takes 9, 8, 7 from its neighbour; alpha stays 0.
        Assert.Equal(new byte[] { 9, 8, 7, 255, 9, 8, 7, 0 }, only.Rgba);
        Assert.Contains(Log.Recent, l => l.Contains("'short'"));
        Assert.Contains(Log.Recent, l => l.Contains("'empty'"));
    }
}
