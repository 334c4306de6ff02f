using System.Text;
using Tessera.Engine.Animation;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Persistence;
using Tessera.Game.UI;

namespace Tessera.Game.Core;

/// <summary>The saved game of the mode and the tutorial boards.</summary>
public sealed partial class Manager
{
    /// <summary>Seconds on the countdown when a time-mode game starts.</summary>
    public const float TimeModeSeconds = 120f;

    // The record and its JSON are rebuilt in place on every save: the game is kept after every drop.
    private readonly GameData record = new();
    private readonly GameDataWriter recordWriter = new();

    private GameData BuildRecord(bool withTimeLeft)
    {
        GameData data = record;
        data.score = score;
        data.countStep = countStep;
        Cells.instance!.GetCellsData(data.cells);
        data.countTimeLeft = withTimeLeft && Data.idTypeGame == Data.TYPE_TIME ? TimeCount.instance?.countTimeLeft ?? TimeModeSeconds : 0;
        // A board file for the tutorial is no game in progress and has no second chance to keep.
        // An offer still on screen is not taken yet: the reloaded game, stuck as before, makes it again.
        data.secondChanceUsed = withTimeLeft && secondChanceUsed && Data.idPopup != 7;
        data.blocks.Clear();
        foreach (Block b in blocks)
        {
            // A piece placed in the tutorial stays in the list, destroyed, until the next board comes in.
            if (!b.Node.IsDestroyed) data.blocks.Add(b.GetBlockData());
        }
        return data;
    }

    /// <summary>Set once the first load has read the mode's saved game (or found none).</summary>
    private bool gameLoaded;

    /// <summary>Keeps the game of the mode; a tutorial board is never kept, so a player who leaves it meets it again.</summary>
    public void SaveGameData() => SaveGameData(inBackground: false);

    /// <summary>In the background: the record is taken at once, the disk work is done off the frame.</summary>
    public void SaveGameData(bool inBackground)
    {
        // Until the first load the board on screen is not the game: writing it would replace the saved one with an empty record.
        if (!gameLoaded || Data.IsTutorialRunning) return;
        Engine.Prefs.SetString(Data.KEY_GAME_DATA, recordWriter.Write(BuildRecord(withTimeLeft: true)));
        if (inBackground) Engine.Prefs.FlushInBackground();
        else Engine.Prefs.Flush();
    }

    /// <summary>Seconds from a drop until it is kept: the clearing wave has passed and collected seconds are on the clock.</summary>
    public const float SettleSeconds = 1.5f;

    // One per drop still settling: each drop is kept even when the next has landed meanwhile (that record holds the
    // newer drop too, and is whole), so a quick run of play is not left unsaved until it pauses.
    private readonly List<DelayedCall> pendingSaves = new();
    private Action? saveSettled;

    /// <summary>Keeps the game once the drop's effects have settled, so a crash, a power cut or a kill without a pause
    /// loses at most the moves still settling.</summary>
    private void SaveAfterMove() => SaveIn(SettleSeconds);

    private void SaveIn(float seconds)
    {
        pendingSaves.RemoveAll(call => !call.IsPending);
        pendingSaves.Add(Engine.Tweens.Delay(seconds, saveSettled ??= SaveSettled, Node));
    }

    /// <summary>A new game (restart, play again) keeps nothing of a drop of the old one still settling.</summary>
    private void ForgetPendingSave()
    {
        foreach (DelayedCall call in pendingSaves) call.Cancel();
        pendingSaves.Clear();
    }

    private void SaveSettled()
    {
        // A game that ended has no record to keep.
        if (Data.isGameOver) return;
        if (Data.isHaveRocketFly)
        {
            SaveIn(0.25f);
            return;
        }
        SaveGameData(inBackground: true);
    }

    public void LoadGameData()
    {
        bestScore = Engine.Prefs.GetInt(Data.KEY_BEST_SCORE, 0);
        GamePlayUI.instance?.SetBest(bestScore);
        string text = Engine.Prefs.GetString(Data.KEY_GAME_DATA, "");
        GameData? restored = text.Length == 0 ? null : ParseChecked(text, "Saved game", Data.KEY_GAME_DATA, "starting a new game");
        if (restored == null)
        {
            SpawBlock(3);
            StartClock(TimeModeSeconds);
        }
        else
        {
            SetScore(restored.score);
            secondChanceUsed = restored.secondChanceUsed;
            LayOut(restored, savedGame: true);
            // The game never leaves the tray empty; a record without pieces gets a fresh deal.
            if (blocks.Count == 0) SpawBlock(3);
            if (Data.idTypeGame == Data.TYPE_BOMB) countStep = restored.countStep;
            StartClock(Math.Clamp(restored.countTimeLeft, 0, TimeModeSeconds));
        }
        CheckAbilitiContinue();
    }

    /// <summary>Lays the board of the current tutorial step over the board and tray.</summary>
    public void ReadFile()
    {
        string name = "Help/help_start_" + Data.countHelp;
        string? text = Engine.Resources.LoadText(name);
        if (text == null) Log.Error($"Tutorial board \"{name}\" is missing; dealing instead");
        GameData? data = text == null ? null : ParseChecked(text, "Tutorial board", name, "dealing instead");
        if (data == null)
        {
            if (blocks.Count == 0) SpawBlock(3);
            CheckAbilitiContinue();
            return;
        }
        SetScore(data.score);
        LayOut(data, savedGame: false);
        CheckAbilitiContinue();
    }

    // Time bonuses come back only with a saved game; a tutorial board's are ignored.
    private void LayOut(GameData data, bool savedGame)
    {
        foreach (GameData.CellData c in data.cells)
        {
            Cells.instance!.SetActiveCell(true, c.idSprite, c.status, c.i, c.j);
            if (Data.idTypeGame == Data.TYPE_BOMB && c.status == 3) Cells.instance.CreateBomb(c.i, c.j, c.count);
            if (c.status == 4) Cells.instance.CreateRocket(c.i, c.j);
            if (c.status == 5 && Data.idTypeGame == Data.TYPE_TIME && savedGame) Cells.instance.CreateAddTime(c.i, c.j, c.addTime);
        }
        foreach (GameData.BlockData b in data.blocks) blocks.Add(CreateBlock(b.id, b.idPosInBot, b.idTypeJewel));
    }

    /// <summary>Writes the running game as a board file in the data folder (authoring tutorial boards).</summary>
    public void SaveFile(string name)
    {
        string path = Engine.Folder.PathOf(name + ".json");
        try
        {
            AtomicFile.WriteAllBytes(path, recordWriter.Write(BuildRecord(withTimeLeft: false)));
            Log.Info($"Board written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write board file {path}: {e.Message}");
        }
    }

    /// <summary>A record that parses and fits the board, or null after one log line and a copy of the bad text.</summary>
    private GameData? ParseChecked(string text, string kind, string source, string fallback)
    {
        GameData? data = GameData.Parse(text, out string? problem);
        problem ??= data!.Check(Data.MATRIX_N, blockTemplates.Length);
        if (problem == null) return data;
        Log.Error($"{kind} \"{source}\" is unusable ({problem}); {fallback}. {KeepBadCopy(text, source)}");
        return null;
    }

    /// <summary>Copies the bad text to "source.json.bad" in the data folder, numbered when an earlier copy differs.</summary>
    private string KeepBadCopy(string text, string source)
    {
        string path = Engine.Folder.PathOf(source.Replace('/', '_') + ".json");
        try
        {
            return "Its text is kept in " + AtomicFile.KeepBadCopy(path, Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Its text could not be kept beside {path}: {e.Message}";
        }
    }
}
