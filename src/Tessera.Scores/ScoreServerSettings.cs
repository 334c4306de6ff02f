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

    /// <summary>
    /// "trustedProxies", TESSERA_SCORES_TRUSTED_PROXIES (comma-separated): proxies besides loopback whose X-Forwarded-For
    /// names the client, for the per-address limit.
    /// </summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];

    private static readonly (string Key, string Variable)[] keys =
    [
        ("urls", "TESSERA_SCORES_URLS"), ("store", "TESSERA_SCORES_STORE"), ("db", "TESSERA_SCORES_DB"),
        ("redis", "TESSERA_SCORES_REDIS"), ("games", "TESSERA_SCORES_GAMES"), ("maxScore", "TESSERA_SCORES_MAX_SCORE"),
        ("perDevicePerMinute", "TESSERA_SCORES_PER_DEVICE_PER_MINUTE"), ("perIpPerMinute", "TESSERA_SCORES_PER_IP_PER_MINUTE"),
        ("trustedProxies", "TESSERA_SCORES_TRUSTED_PROXIES"),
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
        var d = new ScoreServerSettings();
        // The environment wins over the file, the file over the built-in value; a value that cannot serve is logged and passed over.
        T Pick<T>(string key, T fallback, TryParse<T> parse, string wanted)
        {
            string variable = keys.First(k => k.Key == key).Variable;
            string? env = environment(variable);
            if (!string.IsNullOrWhiteSpace(env))
            {
                if (parse(env.Trim(), out T value)) return value;
                Log.Warn($"{variable} must be {wanted}, not '{env}'");
            }
            if (values.TryGetValue(key, out string? file))
            {
                if (parse(file.Trim(), out T value)) return value;
                Log.Warn($"Settings file {path}: \"{key}\" must be {wanted}, not '{file}'");
            }
            return fallback;
        }
        return new ScoreServerSettings
        {
            Urls = Pick("urls", d.Urls, NonEmpty, "one or more addresses"),
            Store = Pick("store", d.Store, (string v, out string r) => (r = v) is "sqlite" or "redis", "sqlite or redis"),
            Db = Pick("db", d.Db, NonEmpty, "a file path"),
            Redis = Pick("redis", d.Redis, NonEmpty, "HOST:PORT"),
            Games = Pick("games", d.Games, GameList, "game names of letters and digits, separated by commas"),
            MaxScore = Pick("maxScore", d.MaxScore, (string v, out int n) => Number(v, 1, out n), "a whole number of at least 1"),
            PerDevicePerMinute = Pick("perDevicePerMinute", d.PerDevicePerMinute, (string v, out int n) => Number(v, 0, out n), "a whole number of at least 0"),
            PerIpPerMinute = Pick("perIpPerMinute", d.PerIpPerMinute, (string v, out int n) => Number(v, 0, out n), "a whole number of at least 0"),
            TrustedProxies = Pick("trustedProxies", d.TrustedProxies, Addresses, "IP addresses separated by commas"),
        };
    }

    private delegate bool TryParse<T>(string text, out T value);

    private static bool NonEmpty(string v, out string value) => (value = v).Length > 0;

    private static bool Number(string v, int min, out int n) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min;

    private static bool Addresses(string v, out IReadOnlyList<System.Net.IPAddress> addresses)
    {
        var list = new List<System.Net.IPAddress>();
        addresses = list;
        foreach (string part in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!System.Net.IPAddress.TryParse(part, out System.Net.IPAddress? a)) return false;
            list.Add(a);
        }
        return list.Count > 0;
    }

    private static bool GameList(string v, out IReadOnlyList<string> games)
    {
        string[] list = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        games = list;
        return list.Length > 0 && list.All(g => g.Length <= 64 && g.All(char.IsAsciiLetterOrDigit));
    }
}
