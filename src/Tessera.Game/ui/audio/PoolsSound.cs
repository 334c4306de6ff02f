using Tessera.Engine.Audio;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Audio;

/// <summary>Holds every effect clip by name and hands out a fresh player per effect. Survives scene changes.</summary>
public sealed class PoolsSound : SceneSingleton<PoolsSound>
{
    public Template playerTemplate = null!;
    public Dictionary<string, AudioClip> audioClips = new(StringComparer.Ordinal);

    protected override bool KeptAcrossScenes => true;

    protected override void Claimed()
    {
        foreach (AudioClip clip in Engine.Clips.LoadAll("Sounds")) audioClips[clip.Name] = clip;
    }

    /// <summary>A new player parented under the holder; the kind is not used.</summary>
    public Sound GetObjectForType(string objectType, bool onlyPooled, bool isParent)
    {
        Node n = playerTemplate.Create();
        if (isParent) n.SetParent(Node, false);
        else Node.World!.Spawn(n);
        return n.Get<Sound>()!;
    }
}
