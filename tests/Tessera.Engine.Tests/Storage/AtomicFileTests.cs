/*
 * Checks AtomicFile against real files in a temporary folder: replacing a file's content through a
 * temporary name, and keeping numbered copies of damaged content. The tests compare whole folder
 * listings as well as contents, so a stray temporary, a followed link or a surplus copy shows up
 * as an unexpected name.
 */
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

    public static TheoryData<string> TemporaryNameHolders() => ["leftover file", "folder", "link to a file", "link to a folder", "dangling link"];

    [Theory]
    [MemberData(nameof(TemporaryNameHolders))]
    public void WhateverHoldsTheTemporaryNameIsReplacedAndNothingOutsideIsTouched(string holder)
    {
        string path = temp.PathOf("board.txt");
        string outside = temp.PathOf("outside");
        AtomicFile.WriteAllText(path, "old");
        File.WriteAllText(outside, "keep");
        Directory.CreateDirectory(outside + "-dir");
        // Has to be the name AtomicFile itself writes to, or the obstacle set up below would stay
        // behind and fail the listing.
        string tmp = path + ".tmp";
        switch (holder)
        {
            case "leftover file": File.WriteAllText(tmp, "torn"); break;
            // The inner folder makes it non-empty, so a plain non-recursive delete would not clear
            // it.
            case "folder": Directory.CreateDirectory(Path.Combine(tmp, "inner")); break;
            case "link to a file": File.CreateSymbolicLink(tmp, outside); break;
            case "link to a folder": Directory.CreateSymbolicLink(tmp, outside + "-dir"); break;
            // Writing through this link would create "nowhere", which the listing at the end would
            // show.
            default: File.CreateSymbolicLink(tmp, temp.PathOf("nowhere")); break;
        }

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        // The result must be a regular file, not the link moved onto the path.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Equal(["board.txt", "outside", "outside-dir"], temp.Names());
    }

    [Fact]
    public void BadCopiesAreNumberedNeverOverwrittenAndNotDuplicated()
    {
        string path = temp.PathOf("prefs.txt");
        string first = AtomicFile.KeepBadCopy(path, [1]);
        string second = AtomicFile.KeepBadCopy(path, [2]);
        // Content equal to an existing copy returns that copy's path.
        string again = AtomicFile.KeepBadCopy(path, [1]);

        Assert.Equal(path + ".bad", first);
        Assert.Equal(path + ".bad.1", second);
        Assert.Equal(first, again);
        Assert.Equal([1], File.ReadAllBytes(first));
        Assert.Equal([2], File.ReadAllBytes(second));

        // Each differently damaged file adds one; only the newest five stay, and numbering goes on upwards.
        for (byte b = 3; b <= 8; b++) AtomicFile.KeepBadCopy(path, [b]);
        // Bytes 3 to 8 become .bad.2 to .bad.7, making eight copies in all; the three oldest,
        // .bad, .bad.1 and .bad.2, are dropped.
        Assert.Equal(["prefs.txt.bad.3", "prefs.txt.bad.4", "prefs.txt.bad.5", "prefs.txt.bad.6", "prefs.txt.bad.7"], temp.Names());
        Assert.Equal([8], File.ReadAllBytes(path + ".bad.7"));
        // Numbering follows the highest copy present, so the freed lower names are not reused.
        Assert.Equal(path + ".bad.8", AtomicFile.KeepBadCopy(path, [9]));
    }
}
