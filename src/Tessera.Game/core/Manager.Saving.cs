using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Diagnostics;
using Tessera.Game.Persistence;
using Tessera.Game.UI;

namespace Tessera.Game.Core;

/// <summary>The saved game of the mode, the tutorial boards and the tutorial hand.</summary>
public sealed partial class Manager
{
    private static readonly Vector3[] handStart = { new(0, -4.49f, -3.3f), new(0, -4.58f, -3), new(0, -4.44f, -3), new(0, -4.44f, -3) };
    private static readonly Vector3[] handEnd = { new(0, 0.61f, -3.3f), new(0.38f, 0.18f, -3), new(0, 0.18f, -3), new(0, 0.18f, -3) };

    private GameData BuildRecord()
    {
        var data = new GameData { score = score, cells = Cells.instance!.GetCellsData(), countStep = countStep, countTimeLeft = 0 };
        foreach (Block b in blocks) data.blocks.Add(b.GetBlockData());
        return data;
    }

    public void SaveGameData()
    {
        if (Cells.instance == null || !Cells.instance.IsBuilt) return;
        Engine.Prefs.SetString(Data.KEY_GAME_DATA, BuildRecord().ToJson());
        Engine.Prefs.Flush();
    }

    public void LoadGameData()
    {
        bestScore = Engine.Prefs.GetInt(Data.KEY_BEST_SCORE, 0);
        GamePlayUI.instance?.SetBest(bestScore);
        string text = Engine.Prefs.GetString(Data.KEY_GAME_DATA, "");
        GameData? data = text.Length == 0 ? null : ParseChecked(text, Data.KEY_GAME_DATA);
        if (data == null)
        {
            SpawBlock(3);
        }
        else
        {
            SetScore(data.score);
            foreach (GameData.CellData c in data.cells) Cells.instance!.SetActiveCell(true, c.idSprite, c.status, c.i, c.j);
            foreach (GameData.BlockData b in data.blocks) blocks.Add(CreateBlock(b.id, b.idPosInBot, b.idTypeJewel));
            if (Data.idTypeGame == Data.TYPE_BOMB) countStep = data.countStep;
        }
        CheckAbilitiContinue();
    }

    /// <summary>Lays the board of the current tutorial step over the board and tray.</summary>
    public void ReadFile()
    {
        string name = "Help/help_start_" + Data.countHelp;
        string? text = Engine.Resources.LoadText(name);
        GameData? data = text == null ? null : ParseChecked(text, name);
        if (data == null)
        {
            Log.Error($"Tutorial board \"{name}\" is missing or bad; dealing instead");
            if (blocks.Count == 0) SpawBlock(3);
            CheckAbilitiContinue();
            return;
        }
        SetScore(data.score);
        foreach (GameData.CellData c in data.cells) Cells.instance!.SetActiveCell(true, c.idSprite, c.status, c.i, c.j);
        foreach (GameData.BlockData b in data.blocks) blocks.Add(CreateBlock(b.id, b.idPosInBot, b.idTypeJewel));
        CheckAbilitiContinue();
    }

    /// <summary>Writes the running game as a board file in the data folder (authoring tutorial boards).</summary>
    public void SaveFile(string name)
    {
        string path = Engine.Data.PathOf(name + ".json");
        try
        {
            Tessera.Engine.Storage.AtomicFile.WriteAllText(path, BuildRecord().ToJson());
            Log.Info($"Board written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write board file {path}: {e.Message}");
        }
    }

    /// <summary>Shows and animates the tutorial hand for the current step, or hides it.</summary>
    public void SetGuilHand(bool isActive)
    {
        if (!isActive)
        {
            mySequence?.Kill();
            mySequence = null;
            guid_hand.SetActive(false);
            return;
        }
        int step = Math.Clamp(Data.countHelp, 0, 3);
        mySequence?.Kill();
        guid_hand.Position = handStart[step];
        guid_hand.SetUniformScale(0.8f);
        Sequence seq = Engine.Tweens.Sequence(guid_hand);
        seq.Append(Engine.Tweens.Scale(guid_hand, 1f, 0.3f).SetDelay(0.2f).SetEase(Ease.Linear));
        seq.Append(Engine.Tweens.Move(guid_hand, handEnd[step], 1f).SetDelay(0.3f).SetEase(Ease.Linear));
        seq.Append(Engine.Tweens.Scale(guid_hand, 1.2f, 0.3f).SetDelay(0.5f).SetEase(Ease.Linear));
        seq.Append(Engine.Tweens.Move(guid_hand, handEnd[step], 0.7f).SetEase(Ease.Linear));
        seq.SetLoops(-1);
        mySequence = seq;
        guid_hand.SetActive(true);
    }

    /// <summary>A record that parses and fits the board, or null after one log line and a copy of the bad text.</summary>
    private GameData? ParseChecked(string text, string source)
    {
        GameData? data = GameData.Parse(text, out string? problem);
        problem ??= data!.Check(Data.MATRIX_N, blockTemplates.Length);
        if (problem == null) return data;
        string copy = KeepBadCopy(text, source);
        Log.Error($"Saved game \"{source}\" is unusable ({problem}); starting a new game. The text is kept in {copy}");
        return null;
    }

    private string KeepBadCopy(string text, string source)
    {
        string stem = Engine.Data.PathOf("bad-" + source.Replace('/', '_'));
        for (int k = 0; ; k++)
        {
            string path = k == 0 ? stem + ".json" : $"{stem}-{k}.json";
            if (File.Exists(path)) continue;
            try
            {
                File.WriteAllText(path, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Cannot keep a copy of the bad record at {path}: {e.Message}");
            }
            return path;
        }
    }
}
