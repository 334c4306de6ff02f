using Tessera.Engine.Scene;

namespace Tessera.Engine.Audio;

/// <summary>Plays one clip at a volume, once or looping; tracks its own play position so state is known without a device.</summary>
public sealed class AudioSource : NodeScript
{
    private IAudioVoice? voice;
    private AudioClip? voiceClip;
    private float volume = 1;
    private bool paused;
    private AudioClip? clip;
    private bool loop;
    private float position;
    // A looping source that plays needs nothing each frame: its place is worked out, when read, from the world's sound
    // clock, which stood at settledAt when the place was last settled.
    private bool onClock;
    private double settledAt;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            Settle();
            clip = value;
            KeepTime();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            Settle();
            loop = value;
            KeepTime();
        }
    }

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
    public float Position
    {
        get => onClock ? ClockPosition() : position;
        private set => position = value;
    }

    public bool Playing { get; private set; }

    /// <summary>Raised when the source stops playing: its clip ran out or <see cref="Stop"/> was called.</summary>
    public event Action? Stopped;

    public bool IsPlaying => Playing && !paused;

    /// <summary>On the world's list of sources it advances.</summary>
    internal bool Sounding { get; set; }

    public void Play()
    {
        if (Clip == null) return;
        IAudioVoice v = VoiceFor(Clip);
        onClock = false;
        Position = 0;
        Playing = true;
        paused = false;
        v.Play(volume, Loop);
        KeepTime();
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
        Settle();
        paused = true;
        voice?.Pause();
    }

    public void UnPause()
    {
        if (!Playing || !paused) return;
        paused = false;
        voice?.Resume();
        KeepTime();
    }

    public void Stop()
    {
        bool was = Playing;
        onClock = false;
        Playing = false;
        paused = false;
        Position = 0;
        voice?.Stop();
        if (was) Stopped?.Invoke();
    }

    /// <summary>Moves the place on by <paramref name="dt"/>; false once the source no longer needs the frames.</summary>
    internal bool Advance(float dt)
    {
        if (onClock) return false;
        if (!Playing || paused || Clip == null) return Playing;
        Position += dt;
        if (Position < Clip.Length) return true;
        if (Loop && Clip.Length > 0)
        {
            Position %= Clip.Length;
            return true;
        }
        Playing = false;
        Stopped?.Invoke();
        return false;
    }

    private float ClockPosition()
    {
        float p = position + (float)(Node.World!.SoundTime - settledAt);
        return p < clip!.Length ? p : p % clip.Length;
    }

    // Takes the place off the clock, before what it is worked out from changes.
    private void Settle()
    {
        if (!onClock) return;
        position = ClockPosition();
        onClock = false;
    }

    // Back to keeping time after a change: on the clock while it loops, else advanced each frame.
    private void KeepTime()
    {
        if (!Playing || paused || onClock || !Registered || Node.World is not { } world) return;
        if (loop && clip is { Length: > 0 })
        {
            onClock = true;
            settledAt = world.SoundTime;
        }
        else world.StartSounding(this);
    }

    protected internal override void Destroyed()
    {
        // A destroyed source stands still where it was.
        Settle();
        voice?.Dispose();
        voice = null;
    }
}
