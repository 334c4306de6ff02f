using System.Globalization;
using System.Text;
using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Storage;

/// <summary>Typed preferences in one plain text file: entries "key : value : type name" joined by " ; ",
/// with "\", ";" and ":" escaped by a backslash in keys and values. The file is read once, at first use.</summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private const string entrySeparator = " ; ";
    private const string partSeparator = " : ";
    private static readonly CultureInfo invariant = CultureInfo.InvariantCulture;
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly StoreFile file;
    private readonly object gate = new();
    private Dictionary<string, object>? table;
    private byte[]? loadedBytes;
    private readonly object writeGate = new();
    private readonly object fileGate = new();
    private Task pending = Task.CompletedTask;
    private long version;
    private long written;

    public FilePreferenceStore(string path)
    {
        file = new StoreFile(path);
    }

    private Dictionary<string, object> Table => table ??= Load();

    public int GetInt(string key, int defaultValue) => Get(key, defaultValue);

    public int GetInt(string key)
    {
        lock (gate) return Table.TryGetValue(key, out object? stored) ? As(key, stored, 0) : 0;
    }

    public bool GetBool(string key, bool defaultValue) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue) => Get(key, defaultValue);

    public bool HasKey(string key)
    {
        lock (gate) return Table.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetBool(string key, bool value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        lock (gate) Table.Remove(key);
    }

    public void Flush()
    {
        (string text, long version) = Take();
        Write(text, version);
    }

    public void FlushInBackground()
    {
        (string text, long version) = Take();
        lock (writeGate) pending = pending.ContinueWith(_ => Write(text, version), TaskScheduler.Default);
    }

    /// <summary>Returns once every background flush asked for so far has reached the file (or failed, logged).</summary>
    public void WaitForWrites()
    {
        Task last;
        lock (writeGate) last = pending;
        last.Wait();
    }

    private (string Text, long Version) Take()
    {
        lock (gate) return (Format(Table), ++version);
    }

    // Writes run one at a time, and one taken earlier never replaces one taken later.
    private void Write(string text, long taken)
    {
        lock (fileGate)
        {
            if (taken <= written) return;
            file.Write(text);
            written = taken;
        }
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (gate) return new Dictionary<string, object>(Table);
    }

    private T Get<T>(string key, T defaultValue) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        lock (gate)
        {
            if (Table.TryGetValue(key, out object? stored)) return As(key, stored, defaultValue);
            Table[key] = defaultValue;
            return defaultValue;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate) Table[key] = value;
    }

    private T As<T>(string key, object stored, T fallback)
    {
        if (stored is T value) return value;
        string problem = $"preference \"{key}\" holds a {stored.GetType().FullName}, not a {typeof(T).FullName}; using {fallback}";
        // The game will write its own value over this one: the file as read is kept aside first, as for any bad value.
        if (loadedBytes != null) file.KeepBad(loadedBytes, problem);
        else Log.Warn(problem);
        return fallback;
    }

    private Dictionary<string, object> Load()
    {
        var loaded = new Dictionary<string, object>();
        byte[]? bytes = file.Read();
        if (bytes == null) return loaded;
        loadedBytes = bytes;

        var problems = new List<string>();
        string text = Decode(bytes, problems);
        if (text.EndsWith('\n')) text = text[..^1];
        if (text.EndsWith('\r')) text = text[..^1];

        List<List<string>> pieces = SplitPieces(text);
        int skipped = 0;
        int repeated = 0;
        foreach (List<string> parts in pieces)
        {
            if (parts.Count < 3)
            {
                skipped++;
                continue;
            }
            if (parts.Count > 3)
            {
                Log.Warn($"Preference entry \"{parts[0]}\" in {file.Path} has {parts.Count} parts; reading the first three");
                problems.Add($"an entry with {parts.Count} parts");
            }
            object? value = ParseValue(parts[1], parts[2], out bool supported);
            if (value == null)
            {
                if (!supported) Log.Error("Unsupported type: " + parts[2]);
                skipped++;
                continue;
            }
            // The last of a repeated key wins, as it always has; the file is kept aside so the others are not lost unseen.
            if (!loaded.TryAdd(parts[0], value))
            {
                loaded[parts[0]] = value;
                repeated++;
            }
        }
        if (repeated > 0) problems.Add($"{repeated} entries repeat an earlier key");
        if (skipped > 0) problems.Add($"{skipped} of {pieces.Count} entries do not parse");
        if (problems.Count > 0) file.KeepBad(bytes, string.Join(", ", problems));
        return loaded;
    }

    private static string Decode(byte[] bytes, List<string> problems)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        try
        {
            return strictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            problems.Add("bytes that are not UTF-8");
            return Encoding.UTF8.GetString(span);
        }
    }

    /// <summary>Splits at " ; " (empty pieces dropped) and each piece at " : ", undoing the escapes as it goes, so an
    /// escaped ";" or ":" never splits.</summary>
    private static List<List<string>> SplitPieces(string text)
    {
        var pieces = new List<List<string>>();
        var parts = new List<string>();
        var part = new StringBuilder();
        int pieceStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '\\' && i + 1 < text.Length)
            {
                part.Append(text[i + 1]);
                i += 2;
            }
            else if (IsSeparator(text, i, ';'))
            {
                EndPiece(i);
                i += entrySeparator.Length;
                pieceStart = i;
            }
            else if (IsSeparator(text, i, ':'))
            {
                parts.Add(part.ToString());
                part.Clear();
                i += partSeparator.Length;
            }
            else
            {
                part.Append(text[i]);
                i++;
            }
        }
        EndPiece(text.Length);
        return pieces;

        void EndPiece(int end)
        {
            if (end == pieceStart) return;
            parts.Add(part.ToString());
            part.Clear();
            pieces.Add(parts);
            parts = new List<string>();
        }
    }

    private static bool IsSeparator(string text, int i, char mark) =>
        i + 2 < text.Length && text[i] == ' ' && text[i + 1] == mark && text[i + 2] == ' ';

    private static object? ParseValue(string text, string typeName, out bool supported)
    {
        supported = true;
        const NumberStyles real = NumberStyles.Float | NumberStyles.AllowThousands;
        switch (typeName)
        {
            case "System.Int32": return int.TryParse(text, NumberStyles.Integer, invariant, out int i) ? i : null;
            case "System.Boolean": return bool.TryParse(text, out bool b) ? b : null;
            case "System.String": return text;
            case "System.Single": return float.TryParse(text, real, invariant, out float f) ? f : null;
            case "System.Int64": return long.TryParse(text, NumberStyles.Integer, invariant, out long l) ? l : null;
            case "System.Double": return double.TryParse(text, real, invariant, out double d) ? d : null;
            default:
                supported = false;
                return null;
        }
    }

    // Kept between flushes (under the gate): the saved game is written after every drop, and its text is kilobytes.
    private readonly StringBuilder formatted = new();

    private string Format(Dictionary<string, object> entries)
    {
        StringBuilder text = formatted.Clear();
        foreach ((string key, object value) in entries)
        {
            if (text.Length > 0) text.Append(entrySeparator);
            string valueText = value is IFormattable formattable ? formattable.ToString(null, invariant) : value.ToString()!;
            AppendEscaped(text, key).Append(partSeparator);
            AppendEscaped(text, valueText).Append(partSeparator).Append(value.GetType().FullName);
        }
        return text.ToString();
    }

    // One pass straight into the text, no copies of the value per escaped character.
    private static StringBuilder AppendEscaped(StringBuilder text, string value)
    {
        ReadOnlySpan<char> rest = value;
        int at;
        while ((at = rest.IndexOfAny('\\', ';', ':')) >= 0)
        {
            text.Append(rest[..at]).Append('\\').Append(rest[at]);
            rest = rest[(at + 1)..];
        }
        return text.Append(rest);
    }
}
