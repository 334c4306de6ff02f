using Tessera.Engine.Audio;
using Tessera.Game.Core;

namespace Tessera.Game.UI.Audio;

/// <summary>The one way every part of the game plays a sound effect.</summary>
public static class SoundManager
{
    /// <summary>How many of the newest effects the log keeps.</summary>
    public const int LogLength = 1024;

    // Made at its full length once: a long run plays thousands of sounds, and the log must not grow with them.
    private static readonly List<PlayedSound> played = new(LogLength);

    /// <summary>The newest effects played this run (up to <see cref="LogLength"/>), oldest first; scripted play reports it.</summary>
    public static IReadOnlyList<PlayedSound> Played => played;

    public static void ClearLog() => played.Clear();

    public static void PlaySound(string name, float volume)
    {
        if (Data.isSound != 1) return;
        PoolsSound? pool = PoolsSound.instance;
        if (pool == null) return;
        Sound player = pool.GetObjectForType(name, false, true);
        AudioClip? clip = pool.audioClips.TryGetValue(name, out AudioClip? c) ? c : pool.Engine.Clips.Load("Sounds/" + name);
        // Full, the older half goes at once: a copy within the list, not a new one.
        if (played.Count == LogLength) played.RemoveRange(0, LogLength / 2);
        played.Add(new PlayedSound(name, volume, pool.Engine.Clock.RealTime));
        if (clip == null)
        {
            pool.Engine.World.Destroy(player.Node);
            return;
        }
        player.PlaySound(clip, volume, false);
    }
}

/// <summary>One entry of the sound log.</summary>
public readonly record struct PlayedSound(string Name, float Volume, double Time);
