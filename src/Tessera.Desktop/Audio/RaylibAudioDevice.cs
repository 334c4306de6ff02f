using Raylib_cs;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Sound through raylib: one Sound per clip, one alias per voice so voices of a clip overlap, and a
/// streamed copy for looping voices so music wraps around without a gap.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Clip> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaylibVoice> streaming = new();
    private readonly IAudioDevice silent = new SilentAudioDevice();

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the sound device; without one, a silent device (logged once).</summary>
    public static IAudioDevice Open()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        Log.Warn("No sound device; running silent");
        return new SilentAudioDevice();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out Clip? c))
        {
            c = Clip.Load(clip);
            clips[clip] = c;
        }
        // An alias of an invalid sound crashes raylib.
        if (!c.Valid) return silent.CreateVoice(clip);
        return new RaylibVoice(this, c.Wav, Raylib.LoadSoundAlias(c.Sound));
    }

    /// <summary>Feeds the streams of looping voices; once per frame.</summary>
    public void Update()
    {
        for (int k = 0; k < streaming.Count; k++) streaming[k].Feed();
    }

    internal void StartStreaming(RaylibVoice voice)
    {
        if (!streaming.Contains(voice)) streaming.Add(voice);
    }

    internal void StopStreaming(RaylibVoice voice) => streaming.Remove(voice);

    public void Dispose()
    {
        for (int k = streaming.Count - 1; k >= 0; k--) streaming[k].Dispose();
        foreach (Clip c in clips.Values) c.Unload();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Clip
    {
        private Clip(byte[] wav, Sound sound, bool valid)
        {
            Wav = wav;
            Sound = sound;
            Valid = valid;
        }

        public byte[] Wav { get; }

        public Sound Sound { get; }

        public bool Valid { get; }

        public static Clip Load(AudioClip clip)
        {
            byte[] wav = clip.ToWav();
            Wave wave = Raylib.LoadWaveFromMemory(".wav", wav);
            Sound sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            bool valid = Raylib.IsSoundValid(sound);
            if (!valid) Log.Warn($"Sound '{clip.Name}' could not be loaded; it stays silent");
            return new Clip(wav, sound, valid);
        }

        public void Unload()
        {
            if (Valid) Raylib.UnloadSound(Sound);
        }
    }
}
