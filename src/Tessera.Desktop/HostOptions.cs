using System.Globalization;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Scripting;

namespace Tessera.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    public const string Usage =
        "usage: tessera [--headless] [--dev] [--seed N] [--data-dir DIR] [--size WxH] [--script FILE|-] [--record FILE] [--write-icon FILE]\n" +
        "              [--scores embedded|off|URL]";

    public bool Headless { get; init; }

    /// <summary>The developer keys are on.</summary>
    public bool Dev { get; init; }

    /// <summary>Null: pick one at start.</summary>
    public int? Seed { get; init; }

    public string DataDir { get; init; } = "";

    /// <summary>The temporary cache; null when it lives under the data folder (a --data-dir run).</summary>
    public string? CacheDir { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The size was asked for (--size, or a script's size line); otherwise the window takes the place kept from the
    /// last run, or picks a size that fits the screen.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>A file, "-" for standard input, or null for no script.</summary>
    public string? Script { get; init; }

    public string? Record { get; init; }

    /// <summary>"embedded", "off" or a score server's address; null: the setting (the window) or off (headless).</summary>
    public string? Scores { get; init; }

    /// <summary>Writes the program's icon as a PNG and exits (for packages).</summary>
    public string? WriteIcon { get; init; }

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new HostOptions { DataDir = DataFolder.DefaultRoot(), CacheDir = DataFolder.DefaultCache() };
        error = "";
        for (int k = 0; k < args.Count; k++)
        {
            string a = args[k];
            if (a == "--headless")
            {
                o = o with { Headless = true };
                continue;
            }
            if (a == "--dev")
            {
                o = o with { Dev = true };
                continue;
            }
            if (a is not ("--seed" or "--data-dir" or "--size" or "--script" or "--record" or "--write-icon" or "--scores"))
            {
                error = $"unknown argument '{a}'";
                return null;
            }
            if (k + 1 >= args.Count || args[k + 1].Length == 0)
            {
                error = $"{a} needs a value";
                return null;
            }
            string v = args[++k];
            switch (a)
            {
                case "--seed":
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed wants a whole number, not '{v}'";
                        return null;
                    }
                    o = o with { Seed = seed };
                    break;
                case "--data-dir":
                    o = o with { DataDir = v, CacheDir = null };
                    break;
                case "--size":
                    if (!TryParseSize(v, out int w, out int h))
                    {
                        error = $"--size wants WIDTHxHEIGHT such as 540x960, not '{v}'";
                        return null;
                    }
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--script":
                    o = o with { Script = v };
                    break;
                case "--scores":
                    if (!GameSettings.IsScoreService(v))
                    {
                        error = $"--scores wants embedded, off, an https address or an http address on this machine, not '{v}'";
                        return null;
                    }
                    o = o with { Scores = v };
                    break;
                case "--write-icon":
                    o = o with { WriteIcon = v };
                    break;
                default:
                    o = o with { Record = v };
                    break;
            }
        }
        return o;
    }

    /// <summary>Takes the seed and size a script's top lines ask for; null with <paramref name="error"/> when they
    /// disagree with the command line.</summary>
    public HostOptions? With(ScriptPreamble preamble, out string error)
    {
        error = "";
        HostOptions o = this;
        if (preamble.Seed is int seed)
        {
            if (Seed != null && Seed != seed)
            {
                error = $"--seed {Seed} and the script's seed {seed} disagree";
                return null;
            }
            o = o with { Seed = seed };
        }
        if (preamble.Width is int w && preamble.Height is int h)
        {
            if (SizeGiven && (Width, Height) != (w, h))
            {
                error = $"--size {Width}x{Height} and the script's size {w} {h} disagree";
                return null;
            }
            o = o with { Width = w, Height = h, SizeGiven = true };
        }
        return o;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
