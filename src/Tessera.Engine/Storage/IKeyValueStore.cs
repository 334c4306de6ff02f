namespace Tessera.Engine.Storage;

/// <summary>The engine's own small string store (the player's name lives here).</summary>
public interface IKeyValueStore
{
    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    /// <summary>Writes pending changes to storage.</summary>
    void Save();
}
