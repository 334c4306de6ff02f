/*
 * Turns the raw query string of a report into a checked ScoreQuery, or into null with a reason the
 * server can send back. Parse goes through the parameters in a fixed order and stops at the first
 * bad one, so a reason names one parameter only. The record's constructor checks nothing: the
 * limits hold only for values that came through Parse.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;
using Tessera.Engine.Text;

namespace Tessera.Scores;

/// <summary>The query of a report: who, which game, the best so far, the name, and how much of the board to give back.</summary>
public sealed record ScoreQuery(string Device, string Game, int Score, string Name, int Avt, int Around)
{
    public const string Path = "/zq4/zq4inapp/public/get_send_score";

    public const int MaxAround = 10;

    private static readonly string[] known = ["ime", "name_game", "mode_game", "score", "player_name", "avt", "around"];

    /// <summary>The query, or null with <paramref name="reason"/> saying which parameter is wrong.</summary>
    public static ScoreQuery? Parse(IQueryCollection query, IReadOnlySet<string> games, out string reason)
    {
        // StringValues joins repeated values with a comma, so a doubled player_name would
        // otherwise pass as one longer name. mode_game is checked for this alone and its value is
        // not used.
        foreach (string key in known)
        {
            if (query.TryGetValue(key, out StringValues v) && v.Count > 1)
            {
                reason = $"{key} is given more than once";
                return null;
            }
        }
        // A missing parameter reads as an empty string, which IsDevice refuses by its length.
        string device = query["ime"].ToString();
        if (!IsDevice(device))
        {
            reason = "ime must be 1 to 64 letters, digits or . _ : -";
            return null;
        }
        string game = query["name_game"].ToString();
        if (!games.Contains(game))
        {
            reason = "name_game is not a game of this server";
            return null;
        }
        // NumberStyles.None takes digits only: "-1", "+5" and " 5" fail, and so does 2147483648,
        // by overflow.
        if (!int.TryParse(query["score"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out int score))
        {
            reason = "score must be a whole number from 0 to 2147483647";
            return null;
        }
        string raw = query["player_name"].ToString();
        // The length is tested first, so that Normalize is not run on very long input.
        string? name = raw.Length <= 256 ? PlayerName.Normalize(raw) : null;
        if (name == null)
        {
            reason = $"player_name must have {PlayerName.MinLength} to {PlayerName.MaxLength} characters the game can show";
            return null;
        }
        if (!Optional(query, "avt", 0, int.MaxValue, 0, out int avt))
        {
            reason = "avt must be a whole number from 0 to 2147483647";
            return null;
        }
        if (!Optional(query, "around", 0, MaxAround, 4, out int around))
        {
            reason = $"around must be a whole number from 0 to {MaxAround}";
            return null;
        }
        reason = "";
        return new ScoreQuery(device, game, score, name, avt, around);
    }

    private static bool IsDevice(string s) =>
        s.Length is >= 1 and <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or ':' or '-');

    /// <summary>
    /// An absent key gives the fallback and passes; a key that is present must parse. For around,
    /// no key gives 4, while "around=" and "around=11" both fail.
    /// </summary>
    private static bool Optional(IQueryCollection query, string key, int min, int max, int fallback, out int value)
    {
        value = fallback;
        if (!query.TryGetValue(key, out StringValues v)) return true;
        return int.TryParse(v.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }
}
