/*
 * Keeps the two music sources alive across scene changes and wraps their playback calls in static
 * methods that act on whichever source the caller passes.
 */
using Tessera.Engine.Audio;
using Tessera.Game.Core;

namespace Tessera.Game.UI.Audio;

/// <summary>The background music and the second-chance music. Survives scene changes.</summary>
public sealed class MusicManager : SceneSingleton<MusicManager>
{
    public AudioSource audioSourceBG = null!;
    public AudioSource audioSourceSave = null!;

    protected override bool KeptAcrossScenes => true;

    public static void Play(AudioSource audioSource, float volume)
    {
        // Only this method checks the music setting: at any value but 1 it returns before touching
        // volume or playback.
        if (Data.isMusic != 1) return;
        audioSource.Volume = volume;
        if (audioSource.Playing) audioSource.UnPause();
        else audioSource.Play();
    }

    public static void Pause(AudioSource audioSource) => audioSource.Pause();

    public static void UnPause(AudioSource audioSource) => audioSource.UnPause();

    public static void Stop(AudioSource audioSource) => audioSource.Stop();

    public static bool IsPlaying(AudioSource audioSource) => audioSource.IsPlaying;
}
