using System.Text;
using System.Text.Json;

namespace Tessera.Game.Persistence;

/// <summary>A saved game (and a tutorial board): score, counters, the filled cells and the tray.</summary>
public sealed class GameData
{
    public int score;
    public int countStep;
    public float countTimeLeft;
    public List<CellData> cells = new();
    public List<BlockData> blocks = new();

    /// <summary>Whether the game has had its second chance. Written only when set, so a record without it (an
    /// older one) means not used and records of games that never used it stay as they were.</summary>
    public bool secondChanceUsed;

    /// <summary>One filled cell.</summary>
    public struct CellData
    {
        public int i;
        public int j;
        public int idSprite;
        public int status;
        public int count;
        public int addTime;

        public CellData(int i, int j, int idSprite, int status, int count, int addTime)
        {
            this.i = i;
            this.j = j;
            this.idSprite = idSprite;
            this.status = status;
            this.count = count;
            this.addTime = addTime;
        }
    }

    /// <summary>One tray piece.</summary>
    public struct BlockData
    {
        public int id;
        public int idPosInBot;
        public int idTypeJewel;

        public BlockData(int id, int idPosInBot, int idTypeJewel)
        {
            this.id = id;
            this.idPosInBot = idPosInBot;
            this.idTypeJewel = idTypeJewel;
        }
    }

    /// <summary>How records are written: indented, two spaces, the system's line break.</summary>
    internal static readonly JsonWriterOptions JsonOptions = new() { Indented = true };

    /// <summary>Indented JSON with all five keys, empty lists as [].</summary>
    public string ToJson() => Encoding.UTF8.GetString(new GameDataWriter().Write(this));

    /// <summary>The longest record text read: a full 10 x 10 board and tray take about 15,000 characters.</summary>
    public const int MaxTextLength = 64 * 1024;

    /// <summary>Parses a record; null with a reason when the text is not one.</summary>
    public static GameData? Parse(string text, out string? problem)
    {
        problem = null;
        if (text.Length > MaxTextLength)
        {
            problem = $"{text.Length} characters, more than any board and tray need";
            return null;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            var data = new GameData
            {
                score = Int(root, "score"),
                countStep = Int(root, "countStep"),
                countTimeLeft = root.TryGetProperty("countTimeLeft", out JsonElement t) && t.ValueKind == JsonValueKind.Number ? t.GetSingle() : 0,
                secondChanceUsed = root.TryGetProperty("secondChanceUsed", out JsonElement used) && used.ValueKind == JsonValueKind.True,
            };
            if (!root.TryGetProperty("cells", out JsonElement cellsArray) || cellsArray.ValueKind != JsonValueKind.Array)
            {
                problem = "no \"cells\" list";
                return null;
            }
            if (!root.TryGetProperty("blocks", out JsonElement blocksArray) || blocksArray.ValueKind != JsonValueKind.Array)
            {
                problem = "no \"blocks\" list";
                return null;
            }
            foreach (JsonElement c in cellsArray.EnumerateArray())
            {
                data.cells.Add(new CellData(Int(c, "i"), Int(c, "j"), Int(c, "idSprite"), Int(c, "status"), Int(c, "count"), Int(c, "addTime")));
            }
            foreach (JsonElement b in blocksArray.EnumerateArray())
            {
                data.blocks.Add(new BlockData(Int(b, "id"), Int(b, "idPosInBot"), Int(b, "idTypeJewel")));
            }
            return data;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Why the record cannot be laid on an n x n board with the given catalogue size, or null when it can.</summary>
    public string? Check(int n, int pieceCount)
    {
        if (score < 0 || countStep < 0) return $"score {score}, step counter {countStep}";
        // A clock out of range is clamped by the loader; only a value that is no number at all is refused.
        if (!float.IsFinite(countTimeLeft)) return $"{countTimeLeft} seconds left";
        var seen = new bool[n, n];
        foreach (CellData c in cells)
        {
            if (c.i < 0 || c.i >= n || c.j < 0 || c.j >= n) return $"cell ({c.i}, {c.j}) is outside the {n} x {n} board";
            if (seen[c.i, c.j]) return $"cell ({c.i}, {c.j}) is named twice";
            seen[c.i, c.j] = true;
            if (c.idSprite < 0 || c.idSprite > 5) return $"cell ({c.i}, {c.j}) has colour {c.idSprite}";
            if (c.status < 1 || c.status > 5) return $"cell ({c.i}, {c.j}) has status {c.status}";
            if (c.count < 0 || c.addTime < 0) return $"cell ({c.i}, {c.j}) has count {c.count}, time {c.addTime}";
        }
        if (blocks.Count > 3) return $"{blocks.Count} pieces in a tray of three";
        foreach (BlockData b in blocks)
        {
            if (b.id < 0 || b.id >= pieceCount) return $"piece id {b.id} is not in the catalogue";
            if (b.idPosInBot < 0 || b.idPosInBot > 2) return $"piece slot {b.idPosInBot} is not a tray slot";
            if (b.idTypeJewel < 0 || b.idTypeJewel > 5) return $"piece colour {b.idTypeJewel}";
            if (blocks.Count(o => o.idPosInBot == b.idPosInBot) > 1) return $"two pieces in tray slot {b.idPosInBot}";
        }
        return null;
    }

    private static int Int(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"a list entry is {e.ValueKind}, not an object");
        if (!e.TryGetProperty(name, out JsonElement v)) return 0;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" is not a number");
        if (v.TryGetInt32(out int i)) return i;
        // Another writer may put whole numbers as 12.0; fractions and huge values are not ours.
        double d = v.GetDouble();
        if (d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        throw new FormatException($"\"{name}\" is {v.GetRawText()}, not a whole number");
    }
}
