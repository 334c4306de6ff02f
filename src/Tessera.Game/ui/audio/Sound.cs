using Tessera.Engine.Audio;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Audio;

/// <summary>One sound player; it goes back to its pool when its clip has played.</summary>
public sealed class Sound : NodeScript
{
    public AudioSource audioSource = null!;
    private bool once;

    protected override void Created() => audioSource.Stopped += Wake;

    public void PlaySound(AudioClip audioClip, float volume, bool isLoop)
    {
        audioSource.Clip = audioClip;
        audioSource.Volume = volume;
        audioSource.Loop = isLoop;
        audioSource.Play();
        once = !isLoop;
        if (!once || audioSource.Playing) Rest();
        else Wake();
    }

    // Woken when the source stops rather than timed, so stopping every animation (going home) cannot leave a player
    // behind; until then the frames pass it by.
    protected override void EveryFrame()
    {
        if (!once || audioSource.Playing)
        {
            Rest();
            return;
        }
        once = false;
        Rest();
        if (PoolsSound.instance is { } pool && Node.Parent == pool.Node) pool.PutBack(this);
        else Node.World?.Destroy(Node);
    }
}
