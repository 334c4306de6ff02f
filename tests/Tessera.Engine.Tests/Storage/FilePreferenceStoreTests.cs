/*
 * Pins down the text format and the failure handling of FilePreferenceStore, a typed key and value
 * table kept as "key : value : type" entries joined by " ; ". Setters and getters work on the
 * table in memory, Flush writes it at once, and FlushInBackground queues a write that
 * WaitForWrites waits for. Tests usually write or flush a file, then open a new store on the same
 * path and compare snapshots. Content the store cannot keep has to end up in a .bad copy before
 * the file is written over.
 */
using System.Globalization;
using System.Text;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder temp = new();

    private string PrefsPath => temp.PathOf("prefs.txt");

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Puts entries in ordinal key order, so that two tables compare equal whatever order they
    /// enumerate in.
    /// </summary>
    private static KeyValuePair<string, object>[] Sorted(IReadOnlyDictionary<string, object> table) =>
        table.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();

    [Fact]
    public void FlushWritesTheEntriesEscapedOnOneLine()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("a", -12);
        store.SetBool("b", true);
        store.SetBool("c", false);
        store.SetString("k:1", "x;y\\z\nw");
        store.SetString("u", "é:;\\"u8);
        // 0xFF is not valid UTF-8, so it reaches the file as the replacement character U+FFFD.
        store.SetString("not utf-8", [0x41, 0xFF]);
        store.Flush();

        // Entries appear in the order they were set. Colons, semicolons and backslashes get a
        // backslash in keys and values alike, while a line break is written as it is.
        Assert.Equal(
            "a : -12 : System.Int32 ; b : True : System.Boolean ; c : False : System.Boolean ; k\\:1 : x\\;y\\\\z\nw : System.String"
            + " ; u : é\\:\\;\\\\ : System.String ; not utf-8 : A\uFFFD : System.String",
            File.ReadAllText(PrefsPath));
        Assert.Equal("é:;\\", store.GetString("u", ""));
    }

    [Fact]
    public void KeysAndValuesWithSeparatorsBackslashesAndLineBreaksSurviveAFile()
    {
        string[] awkward =
        [
            "a:b", "a : b", "x;y", " ; ", " : ", "back\\slash", "ends in \\", "\\", "\\:", "\\;", "\\ : \\",
            "two\nlines\r\n", "\r", "", " ", " padded ", "ünïcødé ✓",
        ];
        var store = new FilePreferenceStore(PrefsPath);
        for (int i = 0; i < awkward.Length; i++)
        {
            // Each string serves once as a key and once as a value, the last key taking the first
            // string. The int and bool prefixes below keep the three entries of a round apart.
            store.SetString(awkward[i], awkward[(i + 1) % awkward.Length]);
            store.SetInt($"int{awkward[i]}", int.MinValue + i);
            store.SetBool($"bool{awkward[i]}", i % 2 == 0);
        }
        store.Flush();

        Assert.Equal(Sorted(store.Snapshot()), Sorted(new FilePreferenceStore(PrefsPath).Snapshot()));
    }

    [Fact]
    public void ReadsAHandWrittenFile()
    {
        const string savedGame = "{\n  \"score\": 120,\n  \"cells\": [1, 0, 1]\n}";
        string text =
            "MapData0808 : {\n  \"score\"\\: 120,\n  \"cells\"\\: [1, 0, 1]\n} : System.String"
            + " ; RATEMELVORANTH : False : System.Boolean ; Tavroskblock_tip_boomb : True : System.Boolean"
            + " ; BEST0808 : 4520 : System.Int32 ; Money : 3.5 : System.Decimal"
            + " ; Tavroskblock3d_key_sound : 0 : System.Int32 : left over"
            + " ; Gain : 0.75 : System.Single ; Big : 9000000000 : System.Int64 ; Ratio : 1.5E-3 : System.Double ; \r\n";
        File.WriteAllText(PrefsPath, text);
        CultureInfo before = CultureInfo.CurrentCulture;
        // German uses a comma for decimals, so parsing or writing 0.75 by the current culture
        // would go wrong here.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var store = new FilePreferenceStore(PrefsPath);

            Assert.Equal(savedGame, store.GetString("MapData0808", ""));
            Assert.False(store.GetBool("RATEMELVORANTH", true));
            Assert.True(store.GetBool("Tavroskblock_tip_boomb", false));
            Assert.Equal(4520, store.GetInt("BEST0808"));
            // The entry with a surplus fourth part still yields its value: 0 comes back, not the
            // default 1.
            Assert.Equal(0, store.GetInt("Tavroskblock3d_key_sound", 1));
            Assert.False(store.HasKey("Money"));
            TempFolder.AssertLogged("Unsupported type: System.Decimal");
            TempFolder.AssertLogged("has 4 parts");
            Assert.Equal(0.75f, store.Snapshot()["Gain"]);
            Assert.Equal(9000000000L, store.Snapshot()["Big"]);
            Assert.Equal(0.0015, store.Snapshot()["Ratio"]);

            // The dropped entry is kept aside, and the other types are written back as they came.
            Assert.Equal(text, File.ReadAllText(PrefsPath + ".bad"));
            store.Flush();
            // Numbers keep their value and type but not their spelling: 1.5E-3 is written as
            // 0.0015.
            Assert.Contains("Gain : 0.75 : System.Single ; Big : 9000000000 : System.Int64 ; Ratio : 0.0015 : System.Double",
                File.ReadAllText(PrefsPath), StringComparison.Ordinal);
            Assert.Equal(Sorted(store.Snapshot()), Sorted(new FilePreferenceStore(PrefsPath).Snapshot()));
        }
        finally
        {
            // Restored even when an assertion fails, so the German culture does not leak into
            // other tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void DefaultsReachTheFileOnlyWithTheNextFlush()
    {
        var store = new FilePreferenceStore(PrefsPath);
        // Reading a missing key with an explicit default stores that default in the table. GetInt
        // without one, as for BEST0808 below, returns 0 and stores nothing.
        Assert.Equal(1, store.GetInt("Tavroskblock3d_key_sound", 1));
        Assert.True(store.GetBool("RATEMELVORANTH", true));
        Assert.Equal("", store.GetString("MapData0808", ""));
        Assert.Equal(0, store.GetInt("BEST0808"));
        Assert.False(store.HasKey("BEST0808"));
        Assert.False(File.Exists(PrefsPath));

        store.Flush();

        var reread = new FilePreferenceStore(PrefsPath);
        Assert.Equal(
            ["MapData0808", "RATEMELVORANTH", "Tavroskblock3d_key_sound"],
            reread.Snapshot().Keys.Order(StringComparer.Ordinal));
        // The stored 1 wins over the new default of 5.
        Assert.Equal(1, reread.GetInt("Tavroskblock3d_key_sound", 5));
    }

    [Fact]
    public void AValueOfAnotherTypeGivesTheDefaultAndStaysStored()
    {
        File.WriteAllText(PrefsPath, "BEST0808 : high : System.String ; RATEMELVORANTH : 1 : System.Int32");
        var store = new FilePreferenceStore(PrefsPath);

        Assert.Equal(5, store.GetInt("BEST0808", 5));
        Assert.Equal(0, store.GetInt("BEST0808"));
        // The integer 1 is not converted to true; the result is the default, which the log line
        // below confirms.
        Assert.True(store.GetBool("RATEMELVORANTH", true));
        TempFolder.AssertLogged("\"RATEMELVORANTH\" holds a System.Int32");
        Assert.Equal("high", store.GetString("BEST0808", ""));
        // Reading the key as a bool with a default has not replaced the stored integer.
        Assert.Equal(1, store.GetInt("RATEMELVORANTH"));
    }

    /// <summary>
    /// Pairs a file's bytes with the keys that must survive, listed in ordinal order to match
    /// Sorted. The third case repeats key b with two bad values, a word for a bool and 99999999999,
    /// which overflows an int, so b is absent altogether. Others cut an entry short in its type
    /// name or before it.
    /// </summary>
    public static TheoryData<byte[], string[]> DamagedFiles => new()
    {
        { Encoding.UTF8.GetBytes("a : 1 : System.Int32 ; garbage ; c : 2 : System.Int32"), ["a", "c"] },
        { Encoding.UTF8.GetBytes("a : 1 : System.Int32 ; b : twelve : System.Int32 ; c : 2 : System.Int32"), ["a", "c"] },
        { Encoding.UTF8.GetBytes("c : 2 : System.Int32 ; b : maybe : System.Boolean ; b : 99999999999 : System.Int32"), ["c"] },
        { Encoding.UTF8.GetBytes("a : 1 : System.Int32 ; c : 2 : System.Int32 ; b : 3 : Sys"), ["a", "c"] },
        { Encoding.UTF8.GetBytes("a : 1 : System.Int32 ; b : 3"), ["a"] },
        { Encoding.UTF8.GetBytes("not a preference file at all"), [] },
        { [.. "a : 1 : System.Int32 ; "u8, 0xFF, 0xC3, 0x28, .. " ; c : 2 : System.Int32"u8], ["a", "c"] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileKeepsWhatParsesAndACopyOfItsBytes(byte[] bytes, string[] kept)
    {
        var values = new Dictionary<string, object> { ["a"] = 1, ["c"] = 2 };
        File.WriteAllBytes(PrefsPath, bytes);
        var store = new FilePreferenceStore(PrefsPath);

        Assert.Equal(kept.Select(k => KeyValuePair.Create(k, values[k])), Sorted(store.Snapshot()));
        TempFolder.AssertLogged(PrefsPath + ".bad");
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".bad"));

        store.SetInt("z", 3);
        store.Flush();
        // Checked again after the flush, which replaces the preference file but must leave the
        // copy alone.
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".bad"));
        Assert.Equal(Sorted(store.Snapshot()), Sorted(new FilePreferenceStore(PrefsPath).Snapshot()));
    }

    [Fact]
    public void FlushIntoAFolderLogsThePathOnceAndKeepsTheTable()
    {
        // A folder under the file's own name makes writing there fail.
        Directory.CreateDirectory(PrefsPath);
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("BEST0808", 10);
        for (int k = 0; k < 3; k++) store.Flush();

        // Three failed flushes give one log line, so a lasting fault does not flood the log.
        Assert.Single(Log.Recent, line => line.Contains($"Cannot write {PrefsPath}", StringComparison.Ordinal));
        Assert.Equal(10, store.GetInt("BEST0808"));
        Assert.Equal(["prefs.txt"], temp.Names());
    }

    [Fact]
    public void AFileThatCannotBeReadIsNotFlushedAwayUntilItIsCopiedAside()
    {
        const string earlier = "BEST0808 : 4520 : System.Int32";
        File.WriteAllText(PrefsPath, earlier);
        var store = new FilePreferenceStore(PrefsPath);
        // FileShare.None makes the store's own attempt to open the file fail for as long as this
        // stream is held.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The store was created before the lock, yet it gives 0 and not 4520, so the file is
            // read on first use and not in the constructor.
            Assert.Equal(0, store.GetInt("BEST0808", 0));
            store.SetInt("Tavroskblock3d_key_sound", 0);
            store.Flush();
            TempFolder.AssertLogged($"Not writing {PrefsPath}");
        }
        Assert.Equal(earlier, File.ReadAllText(PrefsPath));

        // With the lock gone, this flush can copy the unread content aside and then write the
        // table.
        store.Flush();

        Assert.Equal(earlier, File.ReadAllText(PrefsPath + ".bad"));
        // The default of 1 differs from the stored 0, so a lost write would show.
        Assert.Equal(0, new FilePreferenceStore(PrefsPath).GetInt("Tavroskblock3d_key_sound", 1));
    }

    /// <summary>
    /// The stored value is a long too large for an int, digits typed as a string, or a whole number
    /// typed as a double; GetInt converts none of them.
    /// </summary>
    [Theory]
    [InlineData("BEST0808 : 9000000000 : System.Int64")]
    [InlineData("BEST0808 : 4520 : System.String")]
    [InlineData("BEST0808 : 4520.0 : System.Double")]
    public void AValueOfAnotherTypeIsKeptAsideBeforeTheGameWritesOverIt(string text)
    {
        File.WriteAllText(PrefsPath, text);
        var store = new FilePreferenceStore(PrefsPath);
        Assert.Equal(0, store.GetInt("BEST0808", 0));
        // Changes the entry's type to int, so the flush would lose the old value without the copy.
        store.SetInt("BEST0808", 10);
        store.Flush();

        Assert.Equal(text, File.ReadAllText(PrefsPath + ".bad"));
        Assert.Equal("BEST0808 : 10 : System.Int32", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void ABackgroundFlushWritesTheTableAsItStoodWhenAsked()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetString("game", "{\"score\": 1}"u8);
        store.SetInt("best", 1);
        store.FlushInBackground();
        // The text's buffer is reused by the key's next value, most likely before the write has started.
        store.SetString("game", "{\"score\": 22222222}"u8);
        store.SetInt("best", 2);
        // The file may be missing or incomplete until the queued write is done.
        store.WaitForWrites();

        Assert.Equal("game : {\"score\"\\: 1} : System.String ; best : 1 : System.Int32", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void BackgroundFlushesLandInOrderAndALaterFlushWins()
    {
        var store = new FilePreferenceStore(PrefsPath);
        for (int k = 0; k < 50; k++)
        {
            store.SetInt("move", k);
            store.FlushInBackground();
        }
        store.SetInt("move", 99);
        // Background writes may still be waiting here, and none of them may land on top of 99.
        store.Flush();
        // Waiting before the check gives a late write the chance to land and be caught.
        store.WaitForWrites();

        Assert.Equal("move : 99 : System.Int32", File.ReadAllText(PrefsPath));
        Assert.Equal(["prefs.txt"], temp.Names());
    }
}
