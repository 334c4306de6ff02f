using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Tests.Storage;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "tessera-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>The file names in the folder, sorted.</summary>
    public string[] Names() => Directory.GetFileSystemEntries(Root).Select(entry => Path.GetFileName(entry)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Other tests share the static log, so only check that some line holds the fragment.</summary>
    public static void AssertLogged(string fragment) => Assert.Contains(Log.Recent, line => line.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
