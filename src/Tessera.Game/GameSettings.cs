using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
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

    /// <summary>"adsKey", TESSERA_ADS_KEY: key of the advertising network (86 letters, digits and "-").</summary>
    public string AdsKey { get; init; } = "tessera-house-promotions-e362e02d764fbbe8a6492d17fd115b5c881710fdbb0a76d39bae43a37084e";

    /// <summary>"ads.provider", TESSERA_ADS_PROVIDER: "house" (the game's own promotions) or "off".</summary>
    public string AdsProvider { get; init; } = "house";

    /// <summary>"ads.fill", TESSERA_ADS_FILL: the chance, 0 to 1, that a load succeeds.</summary>
    public double AdsFill { get; init; } = 1;

    /// <summary>"ads.loadSeconds", TESSERA_ADS_LOAD_SECONDS: how long a load takes.</summary>
    public double AdsLoadSeconds { get; init; } = 1;

    /// <summary>"ads.displayFailure", TESSERA_ADS_DISPLAY_FAILURE: the chance, 0 to 1, that a ready advertisement fails to show.</summary>
    public double AdsDisplayFailure { get; init; }

    /// <summary>"ads.interstitialSeconds", TESSERA_ADS_INTERSTITIAL_SECONDS: countdown before a full-screen card can be closed.</summary>
    public double AdsInterstitialSeconds { get; init; } = 5;

    /// <summary>"ads.rewardedSeconds", TESSERA_ADS_REWARDED_SECONDS: length of the rewarded preview.</summary>
    public double AdsRewardedSeconds { get; init; } = 15;

    /// <summary>"ads.bannerUnit", TESSERA_ADS_BANNER_UNIT: banner unit id (16 lower-case hexadecimal digits).</summary>
    public string AdsBannerUnit { get; init; } = "7e55e7a0ba000001";

    /// <summary>"ads.interstitialUnit", TESSERA_ADS_INTERSTITIAL_UNIT: interstitial unit id.</summary>
    public string AdsInterstitialUnit { get; init; } = "7e55e7a0ba000002";

    /// <summary>"ads.rewardedUnit", TESSERA_ADS_REWARDED_UNIT: rewarded unit id.</summary>
    public string AdsRewardedUnit { get; init; } = "7e55e7a0ba000003";

    private static readonly string[] keys =
    {
        "storePage", "privacyPage", "scoreService", "adsKey", "ads.provider", "ads.fill", "ads.loadSeconds", "ads.displayFailure",
        "ads.interstitialSeconds", "ads.rewardedSeconds", "ads.bannerUnit", "ads.interstitialUnit", "ads.rewardedUnit",
    };

    private static readonly Regex keyForm = new("^[A-Za-z0-9-]{86}$", RegexOptions.CultureInvariant);
    private static readonly Regex unitForm = new("^[0-9a-f]{16}$", RegexOptions.CultureInvariant);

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
                if (Array.IndexOf(keys, p.Name) < 0) Log.Warn($"Settings file {path}: unknown key \"{p.Name}\" is ignored");
            }
        }
        return new GameSettings
        {
            StorePage = Pick("storePage", "TESSERA_STORE_PAGE", root, path, s.StorePage, IsWebAddress),
            PrivacyPage = Pick("privacyPage", "TESSERA_PRIVACY_PAGE", root, path, s.PrivacyPage, IsWebAddress),
            ScoreService = Pick("scoreService", "TESSERA_SCORE_SERVICE", root, path, s.ScoreService, IsScoreService),
            AdsKey = Pick("adsKey", "TESSERA_ADS_KEY", root, path, s.AdsKey, keyForm, "86 letters, digits and \"-\""),
            AdsProvider = Pick("ads.provider", "TESSERA_ADS_PROVIDER", root, path, s.AdsProvider, new Regex("^(house|off)$"), "house or off"),
            AdsFill = PickNumber("ads.fill", "TESSERA_ADS_FILL", root, path, s.AdsFill, 0, 1),
            AdsLoadSeconds = PickNumber("ads.loadSeconds", "TESSERA_ADS_LOAD_SECONDS", root, path, s.AdsLoadSeconds, 0, 60),
            AdsDisplayFailure = PickNumber("ads.displayFailure", "TESSERA_ADS_DISPLAY_FAILURE", root, path, s.AdsDisplayFailure, 0, 1),
            AdsInterstitialSeconds = PickNumber("ads.interstitialSeconds", "TESSERA_ADS_INTERSTITIAL_SECONDS", root, path, s.AdsInterstitialSeconds, 0, 60),
            AdsRewardedSeconds = PickNumber("ads.rewardedSeconds", "TESSERA_ADS_REWARDED_SECONDS", root, path, s.AdsRewardedSeconds, 1, 120),
            AdsBannerUnit = Pick("ads.bannerUnit", "TESSERA_ADS_BANNER_UNIT", root, path, s.AdsBannerUnit, unitForm, "16 lower-case hexadecimal digits"),
            AdsInterstitialUnit = Pick("ads.interstitialUnit", "TESSERA_ADS_INTERSTITIAL_UNIT", root, path, s.AdsInterstitialUnit, unitForm, "16 lower-case hexadecimal digits"),
            AdsRewardedUnit = Pick("ads.rewardedUnit", "TESSERA_ADS_REWARDED_UNIT", root, path, s.AdsRewardedUnit, unitForm, "16 lower-case hexadecimal digits"),
        };
    }

    /// <summary>A string that must have a form; a value without it is logged (the key itself is never written out) and passed over.</summary>
    private static string Pick(string key, string variable, JsonElement root, string path, string fallback, Regex form, string formText)
    {
        string value = fallback;
        bool secret = key == "adsKey";
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out JsonElement v))
        {
            if (v.ValueKind != JsonValueKind.String) Log.Warn($"Settings file {path}: \"{key}\" must be a string; using the built-in value");
            else if (form.IsMatch(v.GetString()!)) value = v.GetString()!;
            else Log.Warn($"Settings file {path}: \"{key}\" must be {formText}{(secret ? "" : $" ({v.GetString()})")}; using the built-in value");
        }
        string? env = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(env)) return value;
        if (form.IsMatch(env)) return env;
        Log.Warn($"{variable} must be {formText}{(secret ? "" : $" ({env})")}; using {(value == fallback ? "the built-in value" : "the file's value")}");
        return value;
    }

    /// <summary>A number in a range, from a JSON number or an environment variable in invariant form.</summary>
    private static double PickNumber(string key, string variable, JsonElement root, string path, double fallback, double min, double max)
    {
        double value = fallback;
        string range = $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out JsonElement v))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= min && d <= max) value = d;
            else Log.Warn($"Settings file {path}: \"{key}\" must be {range} ({v.GetRawText()}); using {fallback.ToString(CultureInfo.InvariantCulture)}");
        }
        string? env = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(env)) return value;
        if (double.TryParse(env, NumberStyles.Float, CultureInfo.InvariantCulture, out double e) && e >= min && e <= max) return e;
        Log.Warn($"{variable} must be {range} ({env}); using {value.ToString(CultureInfo.InvariantCulture)}");
        return value;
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
