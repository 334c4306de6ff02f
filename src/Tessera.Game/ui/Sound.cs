/*
 * Starts a clip on audioSource and times a one-shot's removal by the clip's length, not by
 * watching playback.
 */
using Tessera.Engine.Audio;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI;

/// <summary>One sound player; it removes itself when its clip has played.</summary>
public sealed class Sound : NodeScript
{
    public AudioSource audioSource = null!;

    public void PlaySound(AudioClip audioClip, float volume, bool isLoop)
    {
        audioSource.Clip = audioClip;
        audioSource.Volume = volume;
        audioSource.Loop = isLoop;
        audioSource.Play();
        // A loop has no end to wait for, so nothing here destroys its node.
        if (!isLoop)
        {
            Node node = Node;
            Engine.Tweens.Delay(audioClip.Length, () => Node.World?.Destroy(node));
        }
    }
}
