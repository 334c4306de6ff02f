/*
 * Hands out voices whose methods all do nothing, so a caller must track play position and clip end
 * itself.
 */
namespace Tessera.Engine.Audio;

/// <summary>Plays nothing; timing and state still follow the engine's audio sources.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public IAudioVoice CreateVoice(AudioClip clip) => new Voice();

    private sealed class Voice : IAudioVoice
    {
        public void Play(float volume, bool loop)
        {
        }

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void Stop()
        {
        }

        public void SetVolume(float volume)
        {
        }

        /// <summary>
        /// Nothing is held, so repeated calls, or calls after this, also do nothing.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
