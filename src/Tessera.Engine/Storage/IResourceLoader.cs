namespace Tessera.Engine.Storage;

/// <summary>Read-only text resources shipped with the game, by path without extension ("Help/help_start_0").</summary>
public interface IResourceLoader
{
    /// <summary>The text, or null when there is no such resource.</summary>
    string? LoadText(string path);
}
