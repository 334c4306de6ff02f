using System.Text.Json.Serialization;

namespace Tessera.Scores;

/// <summary>One row of the answer.</summary>
public sealed record AnswerRow(
    [property: JsonPropertyName("player_name")] string PlayerName,
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("avt")] int Avt);

/// <summary>The answer to a report: the player's best and rank, and the rows around the player.</summary>
public sealed record ScoreAnswer(
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("current_position")] int CurrentPosition,
    [property: JsonPropertyName("avt")] int Avt,
    [property: JsonPropertyName("pre_player")] IReadOnlyList<AnswerRow> PrePlayer)
{
    public static ScoreAnswer From(Standing s, int avt) =>
        new(s.Best, s.Position, avt, s.Rows.Select(r => new AnswerRow(r.Name, r.Score, 0)).ToArray());
}

/// <summary>Why a request was refused.</summary>
public sealed record Problem([property: JsonPropertyName("error")] string Error);

/// <summary>The health check's answer.</summary>
public sealed record Health([property: JsonPropertyName("status")] string Status);

[JsonSerializable(typeof(ScoreAnswer))]
[JsonSerializable(typeof(Problem))]
[JsonSerializable(typeof(Health))]
public sealed partial class ScoresJson : JsonSerializerContext;
