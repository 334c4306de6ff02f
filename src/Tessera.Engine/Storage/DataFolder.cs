namespace Tessera.Engine.Storage;

/// <summary>Where the game keeps what it stores, and its temporary cache.</summary>
public sealed class DataFolder
{
    /// <param name="root">The data folder, made if missing.</param>
    /// <param name="cache">The temporary cache; null keeps it in "cache" under the data folder.</param>
    public DataFolder(string root, string? cache = null)
    {
        Root = root;
        Directory.CreateDirectory(root);
        cacheRoot = cache ?? Path.Combine(root, "cache");
    }

    private readonly string cacheRoot;

    public string Root { get; }

    /// <summary>The temporary cache, made when first asked for.</summary>
    public string TempCache
    {
        get
        {
            Directory.CreateDirectory(cacheRoot);
            return cacheRoot;
        }
    }

    public string PathOf(string fileName) => Path.Combine(Root, fileName);

    /// <summary>A file in the temporary cache; the folder is not made.</summary>
    public string CachePathOf(string fileName) => Path.Combine(cacheRoot, fileName);

    /// <summary>The user's cache folder for the game: $XDG_CACHE_HOME/tessera, else ~/.cache/tessera.</summary>
    public static string DefaultCache()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(baseDir, "tessera");
    }

    /// <summary>The user's data folder for the game (XDG on Linux).</summary>
    public static string DefaultRoot()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "tessera");
    }
}
