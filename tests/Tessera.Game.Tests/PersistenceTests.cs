/*
 * Checks that settings and saved games survive being written, read, interrupted and damaged. Most
 * tests put a record or a whole prefs file in place, start a mode through TestHost so that the
 * game loads it, then leave by GoHome or the background, which makes the game save. The result is
 * read back from the live Manager and Cells, from the preference store or from the file itself.
 * PersistenceKit supplies the fixtures, the key of each mode and the usual routes in and out. A
 * record has to be stored before its mode is entered, since that is when the game reads it.
 */
using System.Text;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests;

public class PersistenceTests
{
    private const string emptyRow = "........";

    /// <summary>
    /// Sorted by slot, so two trays compare equal whatever order the manager keeps its pieces in.
    /// It needs a running game scene, as it reads Manager.instance.
    /// </summary>
    private static (int Id, int Slot, int Colour)[] Tray() =>
        Manager.instance!.blocks.Select(b => (b.id, b.idPosInBot, b.idSprite)).OrderBy(b => b.idPosInBot).ToArray();

    [Fact]
    public void AHandWrittenPrefsFileIsReadAndItsSavedGameRestored()
    {
        // Declared before the host, so it is disposed after it: the folder is deleted only once
        // the game has let go of it.
        using var dir = new PreparedDataDir(PersistenceKit.Fixture("prefs-classic.txt"));
        using var host = new TestHost(dataDir: dir.Path);
        // Checked before any script line runs, so the settings must be loaded while the host
        // starts up.
        Assert.Equal((0, 1, true, false, false), (Data.isSound, Data.isMusic, Data.isTipBoomb, Data.isTipTime, Data.ALLOW_RATE));

        host.StartMode(8);
        Manager m = Manager.instance!;
        Assert.Equal((345, 900, false), (m.score, m.bestScore, m.isHighScore));
        // The first string is the top row, board row 7, and the last is row 0. So cells[7, 7] is
        // the mark ending the first string, and cells[3, 5] is the one in the fifth.
        Assert.Equal(new[] { ".......#", emptyRow, emptyRow, emptyRow, ".....#..", emptyRow, "#.......", "###....." }, host.BoardRows());
        Cell[,] cells = Cells.instance!.cells;
        Assert.Equal(new[] { 2, 2, 4, 3, 0, 1 }, new[] { cells[0, 0], cells[0, 1], cells[0, 2], cells[1, 0], cells[3, 5], cells[7, 7] }.Select(c => c.IdSprite));
        Assert.Equal(new[] { (20, 0, 5), (7, 2, 1) }, Tray());

        // Saving the untouched game writes its entry exactly as the hand-written file has it.
        string fixture = Encoding.UTF8.GetString(PersistenceKit.Fixture("prefs-classic.txt"));
        // The space and colon after the key keep the search from stopping at a longer key such as
        // MapData0808R. The 16 added below is the length of " : System.String", so the entry is
        // compared together with its type.
        int start = fixture.IndexOf("MapData0808 : ", StringComparison.Ordinal);
        string entry = fixture[start..(fixture.IndexOf(" : System.String", start, StringComparison.Ordinal) + 16)];
        host.GoHome();
        Assert.Contains(entry, host.PrefsText, StringComparison.Ordinal);
        Assert.False(host.PrefsText.EndsWith('\n'));
    }

    [Fact]
    public void AFileAndARecordWrittenEarlierAreWrittenBackByteForByte()
    {
        byte[] fixture = PersistenceKit.Fixture("prefs-classic.txt");
        using var dir = new PreparedDataDir(fixture);
        var prefs = new FilePreferenceStore(dir.PrefsPath);
        string text = prefs.GetString("MapData0808", "");
        var writer = new GameDataWriter();
        // The saved game as the game sets it after a drop: its JSON written anew, handed over as bytes.
        prefs.SetString("MapData0808", writer.Write(GameData.Parse(text, out _)!));
        // The write runs in the background, so the file may be compared only after WaitForWrites
        // has returned.
        prefs.FlushInBackground();
        prefs.WaitForWrites();

        Assert.Equal(fixture, File.ReadAllBytes(dir.PrefsPath));
        // The same text is asked for twice: from the store that was given bytes, and from a new
        // store that knows only the file.
        Assert.Equal(text, prefs.GetString("MapData0808", ""));
        Assert.Equal(text, new FilePreferenceStore(dir.PrefsPath).GetString("MapData0808", ""));
    }

    [Fact]
    public void AnEmptyBoardWithAFullTrayIsWrittenWithEmptyCellsAndComesBackTheSame()
    {
        using var host = new TestHost();
        host.StartMode(8);
        // Noted before leaving, because the tray is random and only this copy tells what must come
        // back.
        var tray = Tray();
        host.GoHome();

        string text = (string)host.Engine.Prefs.Snapshot()["MapData0808"];
        int[] keyOrder = new[] { "\"score\"", "\"countStep\"", "\"countTimeLeft\"", "\"cells\": []", "\"blocks\"" }.Select(k => text.IndexOf(k, StringComparison.Ordinal)).ToArray();
        // A missing key has the position -1, and a leading -1 would still pass the order check, so
        // presence is tested first.
        Assert.All(keyOrder, at => Assert.True(at >= 0, text));
        Assert.Equal(keyOrder.Order(), keyOrder);
        Assert.Contains('\n', text);
        Assert.Equal(new[] { 0, 1, 2 }, host.StoredRecord("MapData0808")!.blocks.Select(b => b.idPosInBot));

        host.StartMode(8);
        Assert.All(host.BoardRows(), r => Assert.Equal(emptyRow, r));
        Assert.Equal(tray, Tray());
    }

    [Fact]
    public void EachModeKeepsItsOwnGameAcrossModeSwitchesAndARestart()
    {
        using var first = new TestHost(seed: 5);
        first.StartMode(8);
        // Move has to report more than 0, which stops the test at once if no move was made, rather
        // than comparing unchanged boards.
        for (int k = 0; k < 3; k++) Assert.True(AutoPlayer.Move(first) > 0);
        string classic = first.Position();
        first.GoHome();
        first.StartMode(10);
        for (int k = 0; k < 3; k++) Assert.True(AutoPlayer.Move(first) > 0);
        string tenByTen = first.Position();
        first.GoHome();
        first.StartMode(8);
        Assert.Equal(classic, first.Position());
        for (int k = 0; k < 2; k++) Assert.True(AutoPlayer.Move(first) > 0);
        classic = first.Position();
        // Going to the background makes the first game store its position, which the second host
        // then reads from the same folder.
        first.Run("background 1");

        var stored = first.Engine.Prefs.Snapshot();
        Assert.False(stored.ContainsKey("MapData0808R"));
        Assert.False(stored.ContainsKey("MapData0808B"));

        // The different seed matters: with seed 5 again, an equal position might come from equal
        // random pieces and not from the save.
        using var second = new TestHost(seed: 99, dataDir: first.DataDir);
        second.StartMode(8);
        Assert.Equal(classic, second.Position());
        second.GoHome();
        second.StartMode(10);
        Assert.Equal(tenByTen, second.Position());
    }

    /// <summary>
    /// The record carries a count of 7, 10 extra seconds, 4 steps and 37.5 s for every mode, but a
    /// mode keeps only its own: mode 9 the extra seconds and the time, mode 11 the count and the
    /// steps. Modes 8 and 10 write all four back as 0. The cell statuses survive in each of them.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 0, 0, 0f)]
    [InlineData(9, 0, 10, 0, 37.5f)]
    [InlineData(10, 0, 0, 0, 0f)]
    [InlineData(11, 7, 0, 4, 0f)]
    public void ItemCellsKeepTheirStatusAndTheModesCountersSurviveAResume(int mode, int bombCount, int addTime, int countStep, float timeLeft)
    {
        using var host = new TestHost(dev: true);
        string key = PersistenceKit.GameKeys[mode];
        host.Engine.Prefs.SetString(key, PersistenceKit.ItemRecord().ToJson());
        host.Engine.Prefs.Flush();

        host.EnterMode(mode);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Enumerable.Range(0, 5).Select(j => Cells.instance!.cells[0, j].status));
        Assert.Equal(140, Manager.instance!.score);
        // The developer key acts only while a touch is held, hence the touch around it. It writes
        // the board file that is read at the end.
        host.Run("touch down 20 500", "key t", "touch up");
        host.GoHome();

        GameData saved = host.StoredRecord(key)!;
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, saved.cells.Select(c => c.status));
        Assert.Equal(new[] { 0, 0, bombCount, 0, 0 }, saved.cells.Select(c => c.count));
        Assert.Equal(new[] { 0, 0, 0, 0, addTime }, saved.cells.Select(c => c.addTime));
        // The time is compared exactly: no piece has been dropped, so the waits since the board
        // came in must not have used up any of the 37.5 s.
        Assert.Equal((140, countStep, timeLeft), (saved.score, saved.countStep, saved.countTimeLeft));
        Assert.Equal(new[] { 28, 1, 0 }, saved.blocks.Select(b => b.id));

        // The board file of the developer key is the same game without the countdown.
        GameData? board = GameData.Parse(File.ReadAllText(Path.Combine(host.DataDir, "help_start_3.json")), out _);
        Assert.Equal(saved.cells.Select(c => (c.i, c.j, c.status, c.count)), board!.cells.Select(c => (c.i, c.j, c.status, c.count)));
        Assert.Equal(0f, board.countTimeLeft);
    }

    [Theory]
    [InlineData("background 0.5")]
    [InlineData("key back", "wait 0.3", "click home")]
    public void LeavingWhileTheBoardIsStillComingInKeepsTheSavedGame(params string[] leave)
    {
        using var host = new TestHost();
        var six = new GameData { score = 30 };
        for (int j = 0; j < 6; j++) six.cells.Add(new GameData.CellData(0, j, 2, 1, 0, 0));
        six.blocks.Add(new GameData.BlockData(0, 0, 3));
        host.Engine.Prefs.SetString("MapData0808", six.ToJson());
        host.Engine.Prefs.Flush();

        // The game scene opens 1.9 s after the press and loads its board 2.2 s after that.
        host.Run("wait 2", "mode 8", "wait 2.9");
        // An empty tray proves that the board has not been loaded yet. A save at this moment would
        // write an empty game over the six stored cells, which is what the test guards against.
        Assert.Null(Manager.instance!.blocks.FirstOrDefault());
        host.Run(leave);
        // Long enough for the interrupted load or the change of scene to finish, so that a late
        // overwrite would be caught as well.
        host.Run("wait 4");
        Assert.Equal(6, host.StoredRecord("MapData0808")!.cells.Count);
        Assert.Equal(30, host.StoredRecord("MapData0808")!.score);
    }

    [Fact]
    public void ARestartEndsTheRestoredCountdownAndANewTimeGameStartsAt120()
    {
        using var host = new TestHost();
        host.Engine.Prefs.SetString("MapData0808R", PersistenceKit.ItemRecord().ToJson());
        host.Engine.Prefs.Flush();
        host.EnterMode(9);
        host.Run("key back", "wait 0.5", "click restart", "wait 3");
        Assert.Equal(0, Manager.instance!.score);
        host.GoHome();

        GameData saved = host.StoredRecord("MapData0808R")!;
        // The full time is expected, not the restored 37.5 s, even though three seconds have
        // passed since the restart.
        Assert.Equal(Manager.TimeModeSeconds, saved.countTimeLeft);
        Assert.Empty(saved.cells);
        Assert.Equal(3, saved.blocks.Count);
    }

    [Fact]
    public void AGameOverStoresTheBestDeletesTheGameAtOnceAndTheNextVisitStartsFresh()
    {
        using var host = new TestHost();
        // A full board but one corner: the restored square fits nowhere and the game ends on arrival.
        var full = new GameData { score = 50 };
        // Leaves 63 cells filled and only (7, 7) empty. Rows 0 to 6 are complete lines, yet
        // loading must not clear them, or the piece would find room and the game would not end.
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                if (i != 7 || j != 7) full.cells.Add(new GameData.CellData(i, j, 2, 1, 0, 0));
            }
        }
        full.blocks.Add(new GameData.BlockData(0, 1, 3));
        // The best is above the record's score of 50, so it must come through the game over
        // unchanged.
        host.Engine.Prefs.SetInt("BEST0808", 500);
        host.Engine.Prefs.SetString("MapData0808", full.ToJson());
        host.Engine.Prefs.Flush();

        host.StartMode(8);
        Assert.Equal(7, Data.idPopup);
        Assert.True(Data.isPauseGame);
        host.Run("click saveme_no", "wait 0.5");
        Assert.True(Data.isGameOver);
        Assert.Contains("BEST0808 : 500 : System.Int32", host.PrefsText, StringComparison.Ordinal);
        // The entry is gone as soon as the offer to go on is refused, before the player leaves the
        // scene.
        Assert.DoesNotContain("MapData0808", host.PrefsText, StringComparison.Ordinal);

        host.Run("wait 4", "click home", "wait 2.5");
        // Checked again after Home, because leaving a game normally saves it and must not bring
        // the finished one back.
        Assert.DoesNotContain("MapData0808", host.PrefsText, StringComparison.Ordinal);
        host.StartMode(8);
        Manager m = Manager.instance!;
        Assert.Equal((0, 500), (m.score, m.bestScore));
        Assert.All(host.BoardRows(), r => Assert.Equal(emptyRow, r));
        Assert.Equal(3, m.blocks.Count);
    }

    /// <summary>
    /// Each row is a label and a stored text that the loader must refuse, some for not parsing and
    /// some for breaking a rule of the board. The four pieces use slots 0, 1, 2 and 0, because
    /// three slots cannot hold four, so they repeat a slot too; the far too long record likewise
    /// repeats one cell. The score of 3000000000 exceeds the int maximum of 2147483647.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "not JSON", "score 12, cells none" },
        { "torn", PersistenceKit.ItemRecord().ToJson()[..120] },
        { "cell outside the board", "{\"score\": 1, \"cells\": [{\"i\": 8, \"j\": 0, \"idSprite\": 1, \"status\": 1}], \"blocks\": []}" },
        { "piece not in the catalogue", "{\"score\": 1, \"cells\": [], \"blocks\": [{\"id\": 99, \"idPosInBot\": 0, \"idTypeJewel\": 1}]}" },
        { "two pieces in one slot", "{\"score\": 1, \"cells\": [], \"blocks\": [{\"id\": 1, \"idPosInBot\": 0, \"idTypeJewel\": 1}, {\"id\": 2, \"idPosInBot\": 0, \"idTypeJewel\": 1}]}" },
        { "a list of numbers", "{\"score\": 1, \"cells\": [], \"blocks\": [5]}" },
        { "a cell named twice", "{\"score\": 1, \"cells\": [{\"i\": 2, \"j\": 3, \"idSprite\": 1, \"status\": 1}, {\"i\": 2, \"j\": 3, \"idSprite\": 2, \"status\": 4}], \"blocks\": []}" },
        { "four pieces", "{\"score\": 1, \"cells\": [], \"blocks\": [" + string.Join(", ", Enumerable.Range(0, 4).Select(k => $"{{\"id\": 1, \"idPosInBot\": {k % 3}, \"idTypeJewel\": 1}}")) + "]}" },
        { "a score beyond the int range", "{\"score\": 3000000000, \"cells\": [], \"blocks\": []}" },
        { "far too long", "{\"score\": 1, \"cells\": [" + string.Join(", ", Enumerable.Repeat("{\"i\": 0, \"j\": 0, \"idSprite\": 1, \"status\": 1}", 8000)) + "], \"blocks\": []}" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void AnUnusableRecordIsKeptAsideOnceLoggedAndANewGameStarts(string what, string bad)
    {
        using var host = new TestHost();
        host.Engine.Prefs.SetInt("BEST0808", 300);
        host.Engine.Prefs.SetString("MapData0808", bad);
        host.Engine.Prefs.Flush();
        // The log is shared by the whole process, so lines from earlier tests would upset the
        // count of one below.
        Log.ClearRecent();

        host.StartMode(8);
        Manager m = Manager.instance!;
        Assert.Equal((0, 300, 3), (m.score, m.bestScore, m.blocks.Count));
        Assert.All(host.BoardRows(), r => Assert.Equal(emptyRow, r));
        Assert.Single(Log.Recent, l => l.Contains("\"MapData0808\" is unusable", StringComparison.Ordinal));
        string copy = Path.Combine(host.DataDir, "MapData0808.json.bad");
        Assert.True(File.Exists(copy), what);
        Assert.Equal(bad, File.ReadAllText(copy));

        host.GoHome();
        // Check returns null for a sound record, so the new game has taken the place of the bad
        // one under the same key.
        Assert.Null(host.StoredRecord("MapData0808")!.Check(8, PieceCatalogue.Count));
        // The good save must leave the copy kept aside as it was.
        Assert.Equal(bad, File.ReadAllText(copy));
    }

    public static TheoryData<string, byte[], int> BadPrefsFiles()
    {
        byte[] good = PersistenceKit.Fixture("prefs-classic.txt");
        // The index counts characters but is used to cut bytes, so it holds only while the fixture
        // is plain ASCII up to that point.
        int inRecord = Encoding.UTF8.GetString(good).IndexOf("\"blocks\"", StringComparison.Ordinal);
        byte[] garbage = new byte[700];
        // The fixed seed gives the same 700 bytes on every run, so a failure can be repeated.
        new Random(3).NextBytes(garbage);
        return new()
        {
            // Cut inside the saved game: the entries before it survive, the game and what follows do not.
            { "torn", good[..inRecord], 900 },
            { "garbage", garbage, 0 },
        };
    }

    [Theory]
    [MemberData(nameof(BadPrefsFiles))]
    public void ABadPrefsFileIsCopiedAsideAndTheGameStartsNew(string what, byte[] bytes, int best)
    {
        using var dir = new PreparedDataDir(bytes);
        using var host = new TestHost(dataDir: dir.Path);
        host.StartMode(8);
        Manager m = Manager.instance!;
        // The best is 900 for the torn file, whose entry for it lies before the cut, and 0 for
        // garbage, where nothing could be read.
        Assert.Equal((0, best, 3), (m.score, m.bestScore, m.blocks.Count));
        Assert.All(host.BoardRows(), r => Assert.Equal(emptyRow, r));
        string copy = dir.PrefsPath + ".bad";
        Assert.True(File.Exists(copy), what);

        host.GoHome();
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        // A new store sees only what reached the disk, so this shows that the damaged file was
        // replaced by a readable one.
        var reread = new FilePreferenceStore(dir.PrefsPath);
        Assert.Equal(best, reread.GetInt("BEST0808"));
        GameData? saved = GameData.Parse(reread.GetString("MapData0808", ""), out string? problem);
        Assert.True(saved != null, problem);
        Assert.Equal(3, saved.blocks.Count);
    }
}
