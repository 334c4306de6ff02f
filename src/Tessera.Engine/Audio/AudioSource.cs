using Tessera.Engine.Scene;

namespace Tessera.Engine.Audio;

/// <summary>Plays one clip at a volume, once or looping; tracks its own play position so state is known without a device.</summary>
public sealed class AudioSource : NodeScript
{
    private IAudioVoice? voice;
    private AudioClip? voiceClip;
    private float volume = 1;
    private bool paused;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0, 1);
            voice?.SetVolume(volume);
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; private set; }

    public bool Playing { get; private set; }

    public bool IsPlaying => Playing && !paused;

    /// <summary>On the world's list of sources it advances.</summary>
    internal bool Sounding { get; set; }

    public void Play()
    {
        if (Clip == null) return;
        IAudioVoice v = VoiceFor(Clip);
        Position = 0;
        Playing = true;
        paused = false;
        v.Play(volume, Loop);
        Node.World?.StartSounding(this);
    }

    /// <summary>Makes the device's voice for <see cref="Clip"/> now, so that playing it builds nothing.</summary>
    public void Prepare()
    {
        if (Clip != null) VoiceFor(Clip);
    }

    private IAudioVoice VoiceFor(AudioClip clip)
    {
        if (voice == null || voiceClip != clip)
        {
            voice?.Dispose();
            voice = Engine.Audio.CreateVoice(clip);
            voiceClip = clip;
        }
        return voice;
    }

    public void Pause()
    {
        if (!Playing || paused) return;
        paused = true;
        voice?.Pause();
    }

    public void UnPause()
    {
        if (!Playing || !paused) return;
        paused = false;
        voice?.Resume();
    }

    public void Stop()
    {
        Playing = false;
        paused = false;
        Position = 0;
        voice?.Stop();
    }

    internal void Advance(float dt)
    {
        if (!Playing || paused || Clip == null) return;
        Position += dt;
        if (Position < Clip.Length) return;
        if (Loop && Clip.Length > 0) Position %= Clip.Length;
        else Playing = false;
    }

    protected internal override void Destroyed()
    {
        voice?.Dispose();
        voice = null;
    }
}
