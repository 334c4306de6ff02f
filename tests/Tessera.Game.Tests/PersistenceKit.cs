using System.Text.Json;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests;

/// <summary>A data folder laid out before the game starts; deleted afterwards.</summary>
public sealed class PreparedDataDir : IDisposable
{
    public PreparedDataDir(byte[]? prefs = null)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessera-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (prefs != null) File.WriteAllBytes(PrefsPath, prefs);
    }

    public string Path { get; }

    public string PrefsPath => System.IO.Path.Combine(Path, "prefs.txt");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Fixtures and views of what the game has stored.</summary>
public static class PersistenceKit
{
    public static readonly Dictionary<int, string> GameKeys = new() { [8] = "MapData0808", [9] = "MapData0808R", [10] = "MapData", [11] = "MapData0808B" };

    public static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    /// <summary>The saved game under a key as the store holds it now, or null when there is none.</summary>
    public static GameData? StoredRecord(this TestHost host, string key)
    {
        if (!host.Engine.Prefs.Snapshot().TryGetValue(key, out object? text) || text is not string { Length: > 0 } s) return null;
        GameData? data = GameData.Parse(s, out string? problem);
        Assert.True(data != null, problem);
        return data;
    }

    /// <summary>Board, colours, tray and score as the snapshot reports them, for before/after comparisons.</summary>
    public static string Position(this TestHost host)
    {
        JsonElement s = host.Dump();
        return string.Join(" | ", s.GetProperty("score").GetRawText(), s.GetProperty("board").GetRawText(),
            s.GetProperty("sprites").GetRawText(), s.GetProperty("tray").GetRawText());
    }

    /// <summary>Chooses a mode once the menu's buttons have moved apart, and waits for the first tray.</summary>
    public static void EnterMode(this TestHost host, int mode) => host.Run("wait 2", "mode " + mode, "wait 5");

    /// <summary>Opens the settings and leaves for the menu by its Home button.</summary>
    public static void GoHome(this TestHost host) => host.Run("key back", "wait 0.5", "click home", "wait 2.5");

    /// <summary>A record with one cell per status 1..5 along the bottom row and a three-piece tray.</summary>
    public static GameData ItemRecord() => new()
    {
        score = 140,
        countStep = 4,
        countTimeLeft = 37.5f,
        cells =
        {
            new GameData.CellData(0, 0, 1, 1, 0, 0),
            new GameData.CellData(0, 1, 2, 2, 0, 0),
            new GameData.CellData(0, 2, 3, 3, 7, 0),
            new GameData.CellData(0, 3, 4, 4, 0, 0),
            new GameData.CellData(0, 4, 5, 5, 0, 10),
        },
        blocks = { new GameData.BlockData(28, 0, 1), new GameData.BlockData(1, 1, 2), new GameData.BlockData(0, 2, 3) },
    };
}
