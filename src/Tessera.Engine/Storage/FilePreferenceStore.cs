using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Unicode;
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

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly StoreFile file;
    private readonly object gate = new();
    private Dictionary<string, object>? table;
    private byte[]? loadedBytes;
    private long version;

    // A flush copies the table into one of these, kept between flushes (the saved game, kilobytes of text, is written
    // after every drop), and formats the copy into bytes for the file. A background flush leaves the formatting to the
    // writer: the caller's thread only copies. One copy for the caller's thread, one for the flush waiting for the
    // background writer, one for the write under way. A waiting flush that a later one replaces is never written: the
    // later one holds it all. Sized for a full board's saved game, so that the first saves of a run do not grow them
    // one by one.
    private const int bufferSize = 16384;
    private readonly object fileGate = new();
    private readonly TableCopy flushCopy = new();
    private readonly ArrayBufferWriter<byte> flushing = new(bufferSize);
    private readonly ArrayBufferWriter<byte> backgroundBytes = new(bufferSize);
    private long written;
    private readonly object writeGate = new();
    private TableCopy taking = new();
    private TableCopy waiting = new();
    private TableCopy writing = new();
    private long waitingVersion;
    private bool writerRunning;
    private readonly BackgroundWriter writer;

    public FilePreferenceStore(string path)
    {
        file = new StoreFile(path);
        writer = new BackgroundWriter(this);
    }

    private Dictionary<string, object> Table => table ??= Load();

    public int GetInt(string key, int defaultValue) => Get(key, defaultValue);

    public int GetInt(string key)
    {
        lock (gate) return Table.TryGetValue(key, out object? stored) ? As(key, stored, 0) : 0;
    }

    public bool GetBool(string key, bool defaultValue) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue)
    {
        lock (gate)
        {
            if (Table.TryGetValue(key, out object? stored) && stored is Utf8Text text) return text.ToString();
        }
        return Get(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        lock (gate) return Table.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetBool(string key, bool value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void SetString(string key, ReadOnlySpan<byte> utf8Text)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Utf8.IsValid(utf8Text))
        {
            Log.Warn($"Preference \"{key}\" was given bytes that are not UTF-8; storing them with replacement characters");
            Set(key, utf8.GetString(utf8Text));
            return;
        }
        lock (gate)
        {
            if (Table.TryGetValue(key, out object? stored) && stored is Utf8Text text) text.Set(utf8Text);
            else Table[key] = new Utf8Text(utf8Text);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate) Table.Remove(key);
    }

    public void Flush()
    {
        lock (fileGate)
        {
            long taken;
            lock (gate)
            {
                flushCopy.Take(Table);
                taken = ++version;
            }
            Format(flushCopy, flushing);
            WriteLocked(flushing, taken);
        }
    }

    public void FlushInBackground()
    {
        lock (gate)
        {
            taking.Take(Table);
            long taken = ++version;
            lock (writeGate)
            {
                (taking, waiting) = (waiting, taking);
                waitingVersion = taken;
                if (writerRunning) return;
                writerRunning = true;
            }
        }
        ThreadPool.UnsafeQueueUserWorkItem(writer, preferLocal: false);
    }

    /// <summary>Returns once every background flush asked for so far has reached the file (or failed, logged).</summary>
    public void WaitForWrites()
    {
        lock (writeGate)
        {
            while (writerRunning) Monitor.Wait(writeGate);
        }
    }

    /// <summary>Writes the waiting flush, and any that comes in meanwhile, then stops.</summary>
    private void WriteWaiting()
    {
        long done = 0;
        while (true)
        {
            long taken;
            lock (writeGate)
            {
                if (waitingVersion <= done)
                {
                    writerRunning = false;
                    Monitor.PulseAll(writeGate);
                    return;
                }
                (waiting, writing) = (writing, waiting);
                taken = done = waitingVersion;
            }
            lock (fileGate)
            {
                if (taken <= written) continue;
                Format(writing, backgroundBytes);
                WriteLocked(backgroundBytes, taken);
            }
        }
    }

    private sealed class BackgroundWriter(FilePreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try
            {
                store.WriteWaiting();
            }
            catch (Exception e)
            {
                // Not the file system's refusal (that is logged by the file): a fault of ours, which must not end the game.
                Log.Error($"Background write of {store.file.Path} failed: {e}");
                lock (store.writeGate)
                {
                    store.writerRunning = false;
                    Monitor.PulseAll(store.writeGate);
                }
            }
        }
    }

    // Writes run one at a time, and one taken earlier never replaces one taken later.
    private void WriteLocked(ArrayBufferWriter<byte> bytes, long taken)
    {
        if (taken <= written) return;
        file.Write(bytes.WrittenSpan);
        written = taken;
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (gate)
        {
            var copy = new Dictionary<string, object>(Table.Count);
            foreach ((string key, object value) in Table) copy[key] = value is Utf8Text text ? text.ToString() : value;
            return copy;
        }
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
        string problem = $"preference \"{key}\" holds a {TypeName(stored)}, not a {typeof(T).FullName}; using {fallback}";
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

    private static string TypeName(object value) => value is Utf8Text ? typeof(string).FullName! : value.GetType().FullName!;

    /// <summary>The copied table as the file holds it, in UTF-8, into a buffer that is emptied first.</summary>
    private static void Format(TableCopy table, ArrayBufferWriter<byte> into)
    {
        into.ResetWrittenCount();
        bool first = true;
        foreach (TableCopy.Entry entry in table.Entries)
        {
            if (!first) Append(into, entrySeparator);
            first = false;
            string key = entry.Key;
            object? value = entry.Value;
            AppendEscaped(into, key);
            Append(into, partSeparator);
            if (value == null)
            {
                AppendEscaped(into, table.TextOf(entry));
                Append(into, partSeparator);
                Append(into, typeof(string).FullName);
                continue;
            }
            switch (value)
            {
                case string text:
                    AppendEscaped(into, text);
                    break;
                case bool b:
                    Append(into, b ? bool.TrueString : bool.FalseString);
                    break;
                case IUtf8SpanFormattable number:
                    AppendNumber(into, number);
                    break;
                default:
                    throw new InvalidOperationException($"preference \"{key}\" holds a {value.GetType().FullName}");
            }
            Append(into, partSeparator);
            Append(into, TypeName(value));
        }
    }

    private static void Append(ArrayBufferWriter<byte> into, ReadOnlySpan<char> text)
    {
        Span<byte> span = into.GetSpan(utf8.GetMaxByteCount(text.Length));
        into.Advance(utf8.GetBytes(text, span));
    }

    private static void AppendNumber(ArrayBufferWriter<byte> into, IUtf8SpanFormattable number)
    {
        // The longest of them, a double, takes 24 characters.
        Span<byte> span = into.GetSpan(64);
        if (!number.TryFormat(span, out int length, default, invariant)) throw new InvalidOperationException($"{number} does not fit in 64 bytes");
        into.Advance(length);
    }

    private static void AppendEscaped(ArrayBufferWriter<byte> into, ReadOnlySpan<char> text)
    {
        byte[] bytes = ArrayPool<byte>.Shared.Rent(utf8.GetMaxByteCount(text.Length));
        AppendEscaped(into, bytes.AsSpan(0, utf8.GetBytes(text, bytes)));
        ArrayPool<byte>.Shared.Return(bytes);
    }

    // One pass, escaping "\", ";" and ":" as it goes. They are ASCII, so a cut there never splits a character.
    private static void AppendEscaped(ArrayBufferWriter<byte> into, ReadOnlySpan<byte> text)
    {
        int at;
        while ((at = text.IndexOfAny((byte)'\\', (byte)';', (byte)':')) >= 0)
        {
            into.Write(text[..at]);
            Span<byte> mark = into.GetSpan(2);
            mark[0] = (byte)'\\';
            mark[1] = text[at];
            into.Advance(2);
            text = text[(at + 1)..];
        }
        into.Write(text);
    }

    /// <summary>The entries of the table in its order, with the UTF-8 string values copied out, as they stood at a flush.</summary>
    private sealed class TableCopy
    {
        private readonly ArrayBufferWriter<byte> text = new(bufferSize);

        /// <summary>A key and its value; a null value stands for UTF-8 text kept in the copy.</summary>
        public readonly record struct Entry(string Key, object? Value, int Start, int Length);

        public List<Entry> Entries { get; } = new();

        public ReadOnlySpan<byte> TextOf(Entry entry) => text.WrittenSpan.Slice(entry.Start, entry.Length);

        /// <summary>Copies the table; the other values (strings, numbers, booleans) never change once stored.</summary>
        public void Take(Dictionary<string, object> table)
        {
            Entries.Clear();
            text.ResetWrittenCount();
            foreach ((string key, object value) in table)
            {
                if (value is Utf8Text utf8Text)
                {
                    int start = text.WrittenCount;
                    text.Write(utf8Text.Bytes);
                    Entries.Add(new Entry(key, null, start, utf8Text.Bytes.Length));
                }
                else
                {
                    Entries.Add(new Entry(key, value, 0, 0));
                }
            }
        }
    }

    /// <summary>A string value kept as UTF-8, its buffer reused by the key's next value.</summary>
    private sealed class Utf8Text
    {
        private byte[] buffer;
        private int length;

        public Utf8Text(ReadOnlySpan<byte> text)
        {
            buffer = text.ToArray();
            length = text.Length;
        }

        public ReadOnlySpan<byte> Bytes => buffer.AsSpan(0, length);

        public void Set(ReadOnlySpan<byte> text)
        {
            if (text.Length > buffer.Length) buffer = new byte[Math.Max(text.Length, buffer.Length * 2)];
            text.CopyTo(buffer);
            length = text.Length;
        }

        public override string ToString() => utf8.GetString(Bytes);
    }
}
