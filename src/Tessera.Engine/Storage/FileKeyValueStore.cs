/*
 * Serves strings from a dictionary that whichever call comes first, even Save, fills from the
 * file. SetString changes only memory, so a value reaches the file at the next Save, which writes
 * out the whole dictionary. One lock covers loading, access and saving, so a save never sees a
 * half-made change.
 */
using System.Text.Json;

namespace Tessera.Engine.Storage;

/// <summary>The engine's own string store: one JSON object of strings, read once at first use and written
/// atomically by <see cref="Save"/>.</summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    private static readonly JsonSerializerOptions json = new() { WriteIndented = true };

    private readonly StoreFile file;
    private readonly object gate = new();
    private Dictionary<string, string>? values;

    public FileKeyValueStore(string path)
    {
        file = new StoreFile(path);
    }

    /// <summary>
    /// Callers hold the gate, so two threads cannot both load.
    /// </summary>
    private Dictionary<string, string> Values => values ??= Load();

    public string GetString(string key, string defaultValue)
    {
        lock (gate) return Values.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate) Values[key] = value;
    }

    public void Save()
    {
        lock (gate) file.Write(JsonSerializer.Serialize(Values, json));
    }

    private Dictionary<string, string> Load()
    {
        byte[]? bytes = file.Read();
        if (bytes == null) return new Dictionary<string, string>();
        try
        {
            ReadOnlySpan<byte> span = bytes;
            // The JSON reader rejects a byte order mark, so its three bytes are cut off first.
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            Dictionary<string, string?> read = JsonSerializer.Deserialize<Dictionary<string, string?>>(span, json)
                ?? throw new JsonException("the file holds null");
            var loaded = new Dictionary<string, string>(read.Count);
            // One null value rejects the whole file: {"a":"x","b":null} gives an empty store, not
            // one holding just "a".
            foreach ((string key, string? value) in read)
                loaded[key] = value ?? throw new JsonException($"\"{key}\" is null");
            return loaded;
        }
        catch (JsonException e)
        {
            file.KeepBad(bytes, $"not a JSON object of strings ({e.Message}); starting empty");
            return new Dictionary<string, string>();
        }
    }
}
