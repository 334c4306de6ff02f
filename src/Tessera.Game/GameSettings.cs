using System.Text.Json;
using Tessera.Engine.Diagnostics;

namespace Tessera.Game;

/// <summary>Settings of the build: outside addresses and identifiers. From tessera.settings.json beside the program, each overridable by an environment variable.</summary>
public sealed class GameSettings
{
    public const string FileName = "tessera.settings.json";

    private static GameSettings? current;

    /// <summary>The settings in force: read from beside the program at first use unless a host set them.</summary>
    public static GameSettings Current
    {
        get => current ??= Load(Path.Combine(AppContext.BaseDirectory, FileName));
        set => current = value;
    }

    /// <summary>"storePage", TESSERA_STORE_PAGE: where every rate button leads.</summary>
    public string StorePage { get; init; } = "https://tessera-game.example/store";

    /// <summary>"privacyPage", TESSERA_PRIVACY_PAGE: the privacy policy.</summary>
    public string PrivacyPage { get; init; } = "https://tessera-game.example/privacy";

    /// <summary>The score server runs inside the program, on loopback.</summary>
    public const string EmbeddedScores = "embedded";

    /// <summary>No score service: every leaderboard request fails at once.</summary>
    public const string NoScores = "off";

    /// <summary>
    /// "scoreService", TESSERA_SCORE_SERVICE: "embedded", "off", or the base address of a score server (https, or http on
    /// loopback). The host turns it into the address the game reads (Online.ScoreServiceAddress).
    /// </summary>
    public string ScoreService { get; init; } = EmbeddedScores;

    /// <summary>"adsKey", TESSERA_ADS_KEY: key of the advertising network.</summary>
    public string AdsKey { get; init; } = "";

    /// <summary>Reads the file (missing: defaults; unreadable or a bad value: that default, with a log line), then the environment.</summary>
    public static GameSettings Load(string path)
    {
        var s = new GameSettings();
        JsonElement root = default;
        if (File.Exists(path))
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.ValueKind == JsonValueKind.Object) root = doc.RootElement.Clone();
                else Log.Warn($"Settings file {path} does not hold a JSON object; using the built-in settings");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Settings file {path} is unreadable ({e.Message}); using the built-in settings");
            }
        }
        if (root.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (p.Name is not ("storePage" or "privacyPage" or "scoreService" or "adsKey")) Log.Warn($"Settings file {path}: unknown key \"{p.Name}\" is ignored");
            }
        }
        return new GameSettings
        {
            StorePage = Pick("storePage", "TESSERA_STORE_PAGE", root, path, s.StorePage, IsWebAddress),
            PrivacyPage = Pick("privacyPage", "TESSERA_PRIVACY_PAGE", root, path, s.PrivacyPage, IsWebAddress),
            ScoreService = Pick("scoreService", "TESSERA_SCORE_SERVICE", root, path, s.ScoreService, IsScoreService),
            AdsKey = Pick("adsKey", "TESSERA_ADS_KEY", root, path, s.AdsKey, _ => true),
        };
    }

    /// <summary>The environment wins over the file, the file over the built-in value; a value that cannot serve is logged and passed over.</summary>
    private static string Pick(string key, string variable, JsonElement root, string path, string fallback, Func<string, bool> usable)
    {
        string value = fallback;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out JsonElement v))
        {
            if (v.ValueKind != JsonValueKind.String) Log.Warn($"Settings file {path}: \"{key}\" must be a string; using {Shown(fallback)}");
            else if (usable(v.GetString()!)) value = v.GetString()!;
            else Log.Warn($"Settings file {path}: \"{key}\" {Wanted(key)} ({v.GetString()}); using {Shown(fallback)}");
        }
        string? env = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(env)) return value;
        if (usable(env)) return env;
        Log.Warn($"{variable} {Wanted(key)} ({env}); using {Shown(value)}");
        return value;
    }

    private static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    // Scores and names cross the network in the clear over http, so plain http is only for this machine.
    public static bool IsScoreService(string value) =>
        value is EmbeddedScores or NoScores
        || (Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && uri.Query.Length == 0 && uri.Fragment.Length == 0
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)));

    private static string Wanted(string key) => key == "scoreService"
        ? $"must be \"{EmbeddedScores}\", \"{NoScores}\", an https address or an http address on this machine"
        : "is not a web address";

    private static string Shown(string value) => value.Length == 0 ? "none" : value;
}
