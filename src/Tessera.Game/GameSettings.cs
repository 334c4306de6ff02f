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

    /// <summary>"scoreService", TESSERA_SCORE_SERVICE: base address of the score service.</summary>
    public string ScoreService { get; init; } = "https://scores.tessera-game.example/";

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
            StorePage = Pick("storePage", "TESSERA_STORE_PAGE", root, path, s.StorePage, isAddress: true),
            PrivacyPage = Pick("privacyPage", "TESSERA_PRIVACY_PAGE", root, path, s.PrivacyPage, isAddress: true),
            ScoreService = Pick("scoreService", "TESSERA_SCORE_SERVICE", root, path, s.ScoreService, isAddress: true),
            AdsKey = Pick("adsKey", "TESSERA_ADS_KEY", root, path, s.AdsKey, isAddress: false),
        };
    }

    /// <summary>The environment wins over the file, the file over the built-in value; a value that cannot serve is logged and passed over.</summary>
    private static string Pick(string key, string variable, JsonElement root, string path, string fallback, bool isAddress)
    {
        string value = fallback;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out JsonElement v))
        {
            if (v.ValueKind != JsonValueKind.String) Log.Warn($"Settings file {path}: \"{key}\" must be a string; using {Shown(fallback)}");
            else if (Usable(v.GetString()!, isAddress)) value = v.GetString()!;
            else Log.Warn($"Settings file {path}: \"{key}\" is not a web address ({v.GetString()}); using {Shown(fallback)}");
        }
        string? env = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(env)) return value;
        if (Usable(env, isAddress)) return env;
        Log.Warn($"{variable} is not a web address ({env}); using {Shown(value)}");
        return value;
    }

    private static bool Usable(string value, bool isAddress) =>
        !isAddress || (Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp));

    private static string Shown(string value) => value.Length == 0 ? "none" : value;
}
