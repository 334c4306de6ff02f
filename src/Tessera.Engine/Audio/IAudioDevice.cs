namespace Tessera.Engine.Audio;

/// <summary>The sound output. A silent device serves hosts without sound.</summary>
public interface IAudioDevice
{
    /// <summary>A voice that can play the clip (the device may share the clip's data between voices).</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}
