using System.Text.Json;
using Tessera.Engine.Diagnostics;

namespace Tessera.Game;

/// <summary>Settings of the build: outside addresses and identifiers. From tessera.settings.json beside the program, each overridable by an environment variable.</summary>
public sealed class GameSettings
{
    public static GameSettings Current { get; set; } = new();

    /// <summary>TESSERA_STORE_PAGE: where every rate button leads.</summary>
    public string StorePage { get; init; } = "https://tessera-game.example/store";

    /// <summary>TESSERA_PRIVACY_PAGE: the privacy policy.</summary>
    public string PrivacyPage { get; init; } = "https://tessera-game.example/privacy";

    /// <summary>TESSERA_SCORE_SERVICE: base address of the score service.</summary>
    public string ScoreService { get; init; } = "https://scores.tessera-game.example/";

    /// <summary>TESSERA_ADS_KEY: key of the advertising network.</summary>
    public string AdsKey { get; init; } = "";

    /// <summary>Reads the file (missing or bad: defaults, with a log line), then the environment.</summary>
    public static GameSettings Load(string path)
    {
        var s = new GameSettings();
        if (File.Exists(path))
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                s = new GameSettings
                {
                    StorePage = Read(doc, "storePage", s.StorePage),
                    PrivacyPage = Read(doc, "privacyPage", s.PrivacyPage),
                    ScoreService = Read(doc, "scoreService", s.ScoreService),
                    AdsKey = Read(doc, "adsKey", s.AdsKey),
                };
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Settings file {path} is unreadable ({e.Message}); using the built-in settings");
            }
        }
        return new GameSettings
        {
            StorePage = Env("TESSERA_STORE_PAGE", s.StorePage),
            PrivacyPage = Env("TESSERA_PRIVACY_PAGE", s.PrivacyPage),
            ScoreService = Env("TESSERA_SCORE_SERVICE", s.ScoreService),
            AdsKey = Env("TESSERA_ADS_KEY", s.AdsKey),
        };
    }

    private static string Read(JsonDocument doc, string name, string fallback) =>
        doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : fallback;

    private static string Env(string name, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(v) ? fallback : v;
    }
}
