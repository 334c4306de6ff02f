/*
 * Turns the service's JSON text into a checked object, or into null with a reason for the log.
 * TryParse handles syntax, Read walks the top-level keys and ReadPlayer does the same for each
 * row, with Int and Score as the shared number checks. One bad known value refuses the whole
 * answer, so a caller never gets a partly filled board.
 */
using System.Text.Json;

namespace Tessera.Game.Online;

/// <summary>The score service's answer: the player's best and rank as it counts them, and the rows around the player.</summary>
public sealed class LeaderBoardData
{
    public int score;
    public int current_position;
    public int avt;
    public List<Player> pre_player = new();

    /// <summary>One row of the answer.</summary>
    public sealed class Player
    {
        public string player_name = "";
        public int score;
        public int avt;
    }

    /// <summary>
    /// Reads an answer, trusting nothing: the text must be one JSON object, each known key of its own type, no null record or
    /// list, no score outside 0..int.MaxValue and no negative rank. Unknown keys are passed over; a missing key keeps its default.
    /// </summary>
    public static LeaderBoardData? TryParse(string text, out string reason)
    {
        // Only JsonException is caught, so the readers below check a value's kind before they read
        // it. Nesting deeper than 8 also ends up here as a refusal; a valid answer needs three
        // levels: object, array, row.
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            return Read(doc.RootElement, out reason);
        }
        catch (JsonException e)
        {
            reason = "not JSON: " + e.Message;
            return null;
        }
    }

    private static LeaderBoardData? Read(JsonElement root, out string reason)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = "the answer is not an object";
            return null;
        }
        var data = new LeaderBoardData();
        foreach (JsonProperty p in root.EnumerateObject())
        {
            // Names match exactly, case included. When a key is repeated, the last value stands.
            switch (p.Name)
            {
                case "score":
                    if (!Score(p.Value, out data.score)) return Bad("score", out reason);
                    break;
                case "current_position":
                    if (!Score(p.Value, out data.current_position)) return Bad("current_position", out reason);
                    break;
                case "avt":
                    if (!Int(p.Value, out data.avt)) return Bad("avt", out reason);
                    break;
                case "pre_player":
                    if (p.Value.ValueKind != JsonValueKind.Array) return Bad("pre_player", out reason);
                    // A fresh list for each occurrence, so a repeated key replaces the earlier
                    // rows instead of adding to them.
                    data.pre_player = new List<Player>();
                    int k = 0;
                    foreach (JsonElement row in p.Value.EnumerateArray())
                    {
                        Player? player = ReadPlayer(row);
                        // The index counts from 0: a bad third row is reported as pre_player[2].
                        if (player == null) return Bad($"pre_player[{k}]", out reason);
                        data.pre_player.Add(player);
                        k++;
                    }
                    break;
            }
        }
        reason = "";
        return data;
    }

    /// <summary>
    /// Null means the row is refused, which includes a JSON null in the array; an empty object
    /// passes with the defaults.
    /// </summary>
    private static Player? ReadPlayer(JsonElement row)
    {
        if (row.ValueKind != JsonValueKind.Object) return null;
        var player = new Player();
        foreach (JsonProperty p in row.EnumerateObject())
        {
            switch (p.Name)
            {
                case "player_name":
                    if (p.Value.ValueKind != JsonValueKind.String) return null;
                    player.player_name = p.Value.GetString()!;
                    break;
                case "score":
                    if (!Score(p.Value, out player.score)) return null;
                    break;
                case "avt":
                    if (!Int(p.Value, out player.avt)) return null;
                    break;
            }
        }
        return player;
    }

    private static bool Int(JsonElement v, out int value)
    {
        // Set first because the kind test can end the expression before TryGetInt32 assigns the
        // out value.
        value = 0;
        // TryGetInt32 throws on a value that is not a number, hence the kind test before it. It
        // returns false for 1.5 or 2147483648, so neither is rounded or wrapped.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    /// <summary>
    /// Also used for the rank, where 0 passes and -1 is refused.
    /// </summary>
    private static bool Score(JsonElement v, out int value) => Int(v, out value) && value >= 0;

    /// <summary>
    /// Sets the reason and returns null together, so a failed check can leave Read in one
    /// statement.
    /// </summary>
    private static LeaderBoardData? Bad(string key, out string reason)
    {
        reason = $"\"{key}\" is missing its type or out of range";
        return null;
    }
}
