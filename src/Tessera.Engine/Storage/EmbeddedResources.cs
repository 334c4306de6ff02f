/*
 * Finds an embedded text by scanning the manifest names captured at construction, and returns null
 * when none matches.
 */
using System.Reflection;

namespace Tessera.Engine.Storage;

/// <summary>Text resources embedded in an assembly under their relative path ("Help/help_start_0.json").</summary>
public sealed class EmbeddedResources : IResourceLoader
{
    private readonly Assembly assembly;
    private readonly string[] names;

    public EmbeddedResources(Assembly assembly)
    {
        this.assembly = assembly;
        names = assembly.GetManifestResourceNames();
    }

    public string? LoadText(string path)
    {
        string want = path.Replace('\\', '/');
        foreach (string n in names)
        {
            string normal = n.Replace('\\', '/');
            // The extension may be left out: "Help/a" finds "Help/a.json" but not
            // "Help/a.b/c.json", which has a slash further on. The scan stops at the first match
            // in manifest order.
            if (normal == want || (normal.StartsWith(want + ".", StringComparison.Ordinal) && normal.IndexOf('/', want.Length) < 0))
            {
                using Stream? s = assembly.GetManifestResourceStream(n);
                if (s == null) return null;
                using var reader = new StreamReader(s);
                return reader.ReadToEnd();
            }
        }
        return null;
    }
}
