namespace Tessera.Engine.Storage;

/// <summary>Typed key-value settings kept in memory and written to storage on <see cref="Flush"/>.</summary>
public interface IPreferenceStore
{
    /// <summary>The stored value; when absent, the default, which is also added to the table for the next flush.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The stored value or 0; adds nothing to the table.</summary>
    int GetInt(string key);

    bool GetBool(string key, bool defaultValue);

    string GetString(string key, string defaultValue);

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetBool(string key, bool value);

    void SetString(string key, string value);

    /// <summary>Stores text given as UTF-8 bytes (copied); it reads back as a string. For a long value written often:
    /// no string of it is made. Bytes that are not UTF-8 are stored with replacement characters, and logged.</summary>
    void SetString(string key, ReadOnlySpan<byte> utf8Text);

    void DeleteKey(string key);

    /// <summary>Writes the whole table to storage.</summary>
    void Flush();

    /// <summary>Takes the whole table now and writes it to storage off the caller's thread; a later flush of either
    /// kind supersedes it. For saves that must not hold up a frame.</summary>
    void FlushInBackground() => Flush();

    /// <summary>A copy of the table as held now: key to its value (int, bool, string, float, long or double).</summary>
    IReadOnlyDictionary<string, object> Snapshot();
}
