namespace Tessera.Engine.Audio;

/// <summary>One playing instance of a clip on the device.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(float volume, bool loop);

    void Pause();

    void Resume();

    void Stop();

    void SetVolume(float volume);
}
