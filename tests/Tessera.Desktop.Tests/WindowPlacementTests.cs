/*
 * Tests how a window placement survives a restart and when it may be used again. One test writes
 * it through a FileKeyValueStore and reads it back through a second store on the same file. The
 * others feed Read malformed text, and FitsOn positions on two monitors.
 */
using Tessera.Desktop.Hosting;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), $"tessera-window-{Guid.NewGuid():N}");

    [Fact]
    public void A_placement_written_to_the_store_reads_back_after_a_restart()
    {
        string file = Path.Combine(root, "keyvalues.json");
        Directory.CreateDirectory(root);
        var written = new FileKeyValueStore(file);
        // An unrelated key shows that writing the placement leaves other values alone.
        written.SetString("name", "Ada");
        new WindowPlacement(-300, 40, 608, 1080, true).Write(written);
        written.Save();

        var read = new FileKeyValueStore(file);

        Assert.Equal(new WindowPlacement(-300, 40, 608, 1080, true), WindowPlacement.Read(read));
        Assert.Equal("Ada", read.GetString("name", ""));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("0,0,540,960,maybe")]
    [InlineData("0,0,10,960,False")]
    [InlineData("x,0,540,960,False")]
    public void A_missing_or_unreadable_placement_means_the_default_window(string stored)
    {
        var store = new FileKeyValueStore(Path.Combine(root, "keyvalues.json"));
        store.SetString(WindowPlacement.StoreKey, stored);

        Assert.Null(WindowPlacement.Read(store));
    }

    [Theory]
    [InlineData(100, 50, 540, 960, true)]
    [InlineData(1400, 50, 540, 900, true)]
    [InlineData(1000, 50, 540, 960, false)]
    [InlineData(-10, 50, 540, 960, false)]
    [InlineData(100, 200, 540, 960, false)]
    public void It_is_restored_only_where_it_lies_wholly_on_a_monitor(int x, int y, int w, int h, bool fits)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1366, 1050), (1366, 0, 1080, 960)];

        // Spanning two monitors does not count: x 1000 + 540 = 1540 passes the first one's right
        // edge at 1366.
        Assert.Equal(fits, new WindowPlacement(x, y, w, h, false).FitsOn(monitors));
    }

    public void Dispose()
    {
        // The theories do not create the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }
}
