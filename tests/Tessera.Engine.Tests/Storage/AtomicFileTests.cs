using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void ReplacesTheFileAndLeavesNoTemporaryBehind()
    {
        string path = temp.PathOf("sub/board.txt");
        AtomicFile.WriteAllText(path, "old");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["board.txt"], Directory.GetFileSystemEntries(temp.PathOf("sub")).Select(Path.GetFileName));
    }

    [Fact]
    public void FailedWriteKeepsTheOldFile()
    {
        string path = temp.PathOf("board.txt");
        AtomicFile.WriteAllText(path, "old");
        // A folder in the temporary file's place makes the write fail before the rename.
        Directory.CreateDirectory(path + ".tmp");
        Exception? failure = Record.Exception(() => AtomicFile.WriteAllText(path, "new"));
        Assert.True(failure is IOException or UnauthorizedAccessException, $"unexpected {failure}");
        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void BadCopiesAreNumberedNeverOverwrittenAndNotDuplicated()
    {
        string path = temp.PathOf("prefs.txt");
        string first = AtomicFile.KeepBadCopy(path, [1]);
        string second = AtomicFile.KeepBadCopy(path, [2]);
        string again = AtomicFile.KeepBadCopy(path, [1]);

        Assert.Equal(path + ".bad", first);
        Assert.Equal(path + ".bad.1", second);
        Assert.Equal(first, again);
        Assert.Equal([1], File.ReadAllBytes(first));
        Assert.Equal([2], File.ReadAllBytes(second));
    }
}
