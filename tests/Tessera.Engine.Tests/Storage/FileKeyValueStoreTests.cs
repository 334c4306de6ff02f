/*
 * Checks that FileKeyValueStore keeps strings across instances and copes with files it cannot use.
 * A second store on the same path stands for a restart, since it can know only what Save wrote.
 * Damaged content must read as empty and survive in a .bad copy once the store saves over it.
 */
using System.Text;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private readonly TempFolder temp = new();

    private string StorePath => temp.PathOf("engine.json");

    public void Dispose() => temp.Dispose();

    [Fact]
    public void SavedStringsComeBackAndDefaultsAreNotStored()
    {
        var store = new FileKeyValueStore(StorePath);
        Assert.Equal("", store.GetString("Name", ""));
        store.SetString("Name", "Zoë \"the\" 2nd\nline");
        store.Save();

        var reread = new FileKeyValueStore(StorePath);
        Assert.Equal("Zoë \"the\" 2nd\nline", reread.GetString("Name", ""));
        Assert.Equal("none", reread.GetString("Other", "none"));
        // Saving after the read with a default is what would expose a default that had slipped
        // into the table.
        reread.Save();
        Assert.DoesNotContain("Other", File.ReadAllText(StorePath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers text that is not JSON, a cut-off object, a root that is an array or null, values that
    /// are a number or null, an empty file, and bytes that are not valid UTF-8.
    /// </summary>
    public static TheoryData<byte[]> BadFiles => new()
    {
        Encoding.UTF8.GetBytes("Name=Player123"),
        Encoding.UTF8.GetBytes("{\"Name\": \"Play"),
        Encoding.UTF8.GetBytes("[\"Name\"]"),
        Encoding.UTF8.GetBytes("{\"Name\": 5}"),
        Encoding.UTF8.GetBytes("{\"Name\": null}"),
        Encoding.UTF8.GetBytes("null"),
        { [] },
        { [.. "{\"Name\": \""u8, 0xFF, 0xC3, 0x28, .. "\"}"u8] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsCopiedAsideAndReadAsEmpty(byte[] bytes)
    {
        File.WriteAllBytes(StorePath, bytes);
        var store = new FileKeyValueStore(StorePath);

        Assert.Equal("", store.GetString("Name", ""));
        TempFolder.AssertLogged(StorePath + ".bad");
        store.SetString("Name", "Player1234");
        store.Save();

        // Compared as bytes, because decoding the invalid UTF-8 case would hide a changed copy.
        Assert.Equal(bytes, File.ReadAllBytes(StorePath + ".bad"));
        Assert.Equal("Player1234", new FileKeyValueStore(StorePath).GetString("Name", ""));
    }
}
