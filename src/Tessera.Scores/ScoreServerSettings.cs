using System.Globalization;
using System.Text.Json;
using Tessera.Engine.Diagnostics;

namespace Tessera.Scores;

/// <summary>Settings of a score server: from tessera-scores.settings.json beside the program, each overridable by an environment variable.</summary>
public sealed record ScoreServerSettings
{
    public const string FileName = "tessera-scores.settings.json";

    /// <summary>The game names the client sends as name_game, one board each.</summary>
    public static readonly string[] DefaultGames = ["Sarnivel", "Quarrine2DPelmor", "Quarrine2DRPelmor", "Quarrine2DBPelmor"];

    /// <summary>"urls", TESSERA_SCORES_URLS: where to listen, separated by ';'.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:5080";

    /// <summary>"store", TESSERA_SCORES_STORE: "sqlite" or "redis".</summary>
    public string Store { get; init; } = "sqlite";

    /// <summary>"db", TESSERA_SCORES_DB: the SQLite file.</summary>
    public string Db { get; init; } = "scores.db";

    /// <summary>"redis", TESSERA_SCORES_REDIS: HOST:PORT of the Redis server.</summary>
    public string Redis { get; init; } = "127.0.0.1:6379";

    /// <summary>"games", TESSERA_SCORES_GAMES (comma-separated): the boards this server keeps.</summary>
    public IReadOnlyList<string> Games { get; init; } = DefaultGames;

    /// <summary>"maxScore", TESSERA_SCORES_MAX_SCORE: a reported best above this is not recorded (no one plays that far).</summary>
    public int MaxScore { get; init; } = 10_000_000;

    /// <summary>"perDevicePerMinute", TESSERA_SCORES_PER_DEVICE_PER_MINUTE: requests one device may make in a minute; 0 for no limit.</summary>
    public int PerDevicePerMinute { get; init; } = 30;

    /// <summary>"perIpPerMinute", TESSERA_SCORES_PER_IP_PER_MINUTE: requests one address may make in a minute; 0 for no limit.</summary>
    public int PerIpPerMinute { get; init; } = 600;

    private static readonly (string Key, string Variable)[] keys =
    [
        ("urls", "TESSERA_SCORES_URLS"), ("store", "TESSERA_SCORES_STORE"), ("db", "TESSERA_SCORES_DB"),
        ("redis", "TESSERA_SCORES_REDIS"), ("games", "TESSERA_SCORES_GAMES"), ("maxScore", "TESSERA_SCORES_MAX_SCORE"),
        ("perDevicePerMinute", "TESSERA_SCORES_PER_DEVICE_PER_MINUTE"), ("perIpPerMinute", "TESSERA_SCORES_PER_IP_PER_MINUTE"),
    ];

    /// <summary>Reads the file (missing: defaults; unreadable or a bad value: that default, with a log line), then the environment.</summary>
    public static ScoreServerSettings Load(string path, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var values = new Dictionary<string, string>();
        if (File.Exists(path))
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.ValueKind != JsonValueKind.Object) Log.Warn($"Settings file {path} does not hold a JSON object; using the built-in settings");
                else
                {
                    foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                    {
                        if (!keys.Any(k => k.Key == p.Name)) Log.Warn($"Settings file {path}: unknown key \"{p.Name}\" is ignored");
                        else if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
                        else if (p.Value.ValueKind == JsonValueKind.Number) values[p.Name] = p.Value.GetRawText();
                        else if (p.Value.ValueKind == JsonValueKind.Array && p.Value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
                            values[p.Name] = string.Join(',', p.Value.EnumerateArray().Select(e => e.GetString()));
                        else Log.Warn($"Settings file {path}: \"{p.Name}\" has a value of the wrong kind; using the built-in one");
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Settings file {path} is unreadable ({e.Message}); using the built-in settings");
            }
        }
        foreach ((string key, string variable) in keys)
        {
            string? env = environment(variable);
            if (!string.IsNullOrWhiteSpace(env)) values[key] = env;
        }
        var d = new ScoreServerSettings();
        return new ScoreServerSettings
        {
            Urls = Text(values, "urls", d.Urls),
            Store = Choice(values, "store", d.Store, "sqlite", "redis"),
            Db = Text(values, "db", d.Db),
            Redis = Text(values, "redis", d.Redis),
            Games = GameList(values, d.Games),
            MaxScore = Number(values, "maxScore", d.MaxScore, 1),
            PerDevicePerMinute = Number(values, "perDevicePerMinute", d.PerDevicePerMinute, 0),
            PerIpPerMinute = Number(values, "perIpPerMinute", d.PerIpPerMinute, 0),
        };
    }

    private static string Text(Dictionary<string, string> values, string key, string fallback) =>
        values.TryGetValue(key, out string? v) && v.Trim().Length > 0 ? v.Trim() : fallback;

    private static string Choice(Dictionary<string, string> values, string key, string fallback, params string[] allowed)
    {
        if (!values.TryGetValue(key, out string? v)) return fallback;
        if (allowed.Contains(v.Trim())) return v.Trim();
        Log.Warn($"Setting \"{key}\" must be one of {string.Join(", ", allowed)}, not '{v}'; using {fallback}");
        return fallback;
    }

    private static int Number(Dictionary<string, string> values, string key, int fallback, int min)
    {
        if (!values.TryGetValue(key, out string? v)) return fallback;
        if (int.TryParse(v.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
        Log.Warn($"Setting \"{key}\" must be a whole number of at least {min}, not '{v}'; using {fallback}");
        return fallback;
    }

    private static IReadOnlyList<string> GameList(Dictionary<string, string> values, IReadOnlyList<string> fallback)
    {
        if (!values.TryGetValue("games", out string? v)) return fallback;
        string[] games = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (games.Length > 0 && games.All(g => g.Length <= 64 && g.All(char.IsAsciiLetterOrDigit))) return games;
        Log.Warn($"Setting \"games\" must list game names of letters and digits, not '{v}'; using the built-in ones");
        return fallback;
    }
}
