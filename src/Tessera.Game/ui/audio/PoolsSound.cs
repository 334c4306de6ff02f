using Tessera.Engine.Audio;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Audio;

/// <summary>Holds every effect clip by name and hands out a player per effect, one that played the same kind before
/// when one is free (its voice is kept for that clip). Survives scene changes.</summary>
public sealed class PoolsSound : SceneSingleton<PoolsSound>
{
    public Template playerTemplate = null!;
    public Dictionary<string, AudioClip> audioClips = new(StringComparer.Ordinal);

    protected override bool KeptAcrossScenes => true;

    protected override void Claimed()
    {
        foreach (AudioClip clip in Engine.Clips.LoadAll("Sounds")) audioClips[clip.Name] = clip;
    }

    private readonly Dictionary<string, Stack<Sound>> free = new(StringComparer.Ordinal);

    /// <summary>A player for sounds of this kind (the clip's name), parented under the holder.</summary>
    public Sound GetObjectForType(string objectType, bool onlyPooled, bool isParent)
    {
        if (free.TryGetValue(objectType, out Stack<Sound>? kept) && kept.TryPop(out Sound? player))
        {
            player.Node.SetActive(true);
            return player;
        }
        return NewPlayer(objectType, isParent);
    }

    private Sound NewPlayer(string objectType, bool isParent)
    {
        Node n = playerTemplate.Create();
        n.Name = objectType;
        if (isParent) n.SetParent(Node, false);
        else Node.World!.Spawn(n);
        return n.Get<Sound>()!;
    }

    /// <summary>Makes one more free player of this kind, its voice ready, unless <paramref name="count"/> already wait or
    /// there is no such clip. False when it made none.</summary>
    public bool Stock(string kind, int count)
    {
        if (!audioClips.TryGetValue(kind, out AudioClip? clip)) return false;
        if (free.TryGetValue(kind, out Stack<Sound>? kept) && kept.Count >= count) return false;
        Sound player = NewPlayer(kind, true);
        player.audioSource.Clip = clip;
        player.audioSource.Prepare();
        PutBack(player);
        return true;
    }

    /// <summary>A player whose clip has ended waits, switched off, for the next sound of its kind.</summary>
    public void PutBack(Sound player)
    {
        player.Node.SetActive(false);
        string kind = player.Node.Name;
        if (!free.TryGetValue(kind, out Stack<Sound>? kept)) free[kind] = kept = new Stack<Sound>();
        kept.Push(player);
    }
}
