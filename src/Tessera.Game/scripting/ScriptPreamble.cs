using System.Globalization;

namespace Tessera.Game.Scripting;

/// <summary>
/// The lines at the top of a script that say how its run starts: <c>seed N</c> and <c>size W H</c>, with comments
/// and blank lines between them. The program reads them before the game starts, so a recorded game replays with
/// the seed and the window size it was played with; the runner later meets them again and only checks them.
/// </summary>
public sealed class ScriptPreamble
{
    public int? Seed { get; private set; }

    public int? Width { get; private set; }

    public int? Height { get; private set; }

    /// <summary>Reads the top lines; <paramref name="script"/> gives every line again, the ones read first included.</summary>
    public static ScriptPreamble Read(TextReader source, out TextReader script)
    {
        var preamble = new ScriptPreamble();
        var read = new List<string>();
        while (source.ReadLine() is { } line)
        {
            read.Add(line);
            string[] w = Words(line);
            if (w.Length == 0) continue;
            if (w[0] == "seed" && w.Length == 2 && TryParseSeed(w[1], out int seed))
            {
                preamble.Seed = seed;
                continue;
            }
            if (w[0] == "size" && w.Length == 3 && TryParseSize(w[1], w[2], out int width, out int height))
            {
                preamble.Width = width;
                preamble.Height = height;
                continue;
            }
            // Anything else, a bad seed or size line too, is the runner's to play or report.
            break;
        }
        script = new ReplayingReader(read, source);
        return preamble;
    }

    /// <summary>A line without its comment, split into words.</summary>
    public static string[] Words(string raw)
    {
        int hash = raw.IndexOf('#', StringComparison.Ordinal);
        string line = hash >= 0 ? raw[..hash] : raw;
        return line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
    }

    public static bool TryParseSeed(string text, out int seed) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed);

    /// <summary>A window size in pixels, 64 to 16384 each way.</summary>
    public static bool TryParseSize(string w, string h, out int width, out int height)
    {
        height = 0;
        return int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    /// <summary>The lines read ahead, then the rest of the source.</summary>
    private sealed class ReplayingReader : TextReader
    {
        private readonly Queue<string> ahead;
        private readonly TextReader rest;

        public ReplayingReader(IEnumerable<string> ahead, TextReader rest)
        {
            this.ahead = new Queue<string>(ahead);
            this.rest = rest;
        }

        public override string? ReadLine() => ahead.Count > 0 ? ahead.Dequeue() : rest.ReadLine();

        protected override void Dispose(bool disposing)
        {
            if (disposing) rest.Dispose();
            base.Dispose(disposing);
        }
    }
}
