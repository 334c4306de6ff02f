using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Audio;

/// <summary>Clips by resource path ("Sounds/erase"); a folder lists the clips under it.</summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, AudioClip> byPath = new(StringComparer.Ordinal);

    public void Add(string folder, AudioClip clip) => byPath[folder + "/" + clip.Name] = clip;

    /// <summary>Every clip directly in <paramref name="folder"/>.</summary>
    public IReadOnlyList<AudioClip> LoadAll(string folder)
    {
        string prefix = folder + "/";
        var list = new List<AudioClip>();
        foreach (KeyValuePair<string, AudioClip> kv in byPath)
        {
            if (kv.Key.StartsWith(prefix, StringComparison.Ordinal) && kv.Key.IndexOf('/', prefix.Length) < 0) list.Add(kv.Value);
        }
        return list;
    }

    /// <summary>The clip at <paramref name="path"/>, or null with a log line.</summary>
    public AudioClip? Load(string path)
    {
        if (byPath.TryGetValue(path, out AudioClip? clip)) return clip;
        Log.Warn($"No sound clip at \"{path}\"");
        return null;
    }
}
