namespace Tessera.Engine.Storage;

/// <summary>Where the game keeps what it stores, and its temporary cache.</summary>
public sealed class DataFolder
{
    public DataFolder(string root)
    {
        Root = root;
        Directory.CreateDirectory(root);
    }

    public string Root { get; }

    public string TempCache
    {
        get
        {
            string p = Path.Combine(Root, "cache");
            Directory.CreateDirectory(p);
            return p;
        }
    }

    public string PathOf(string fileName) => Path.Combine(Root, fileName);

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
