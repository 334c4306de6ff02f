/*
 * Plays a clip in two ways: single plays go through the sound alias, loops through a music stream
 * that the first looping Play creates and Dispose releases. A non-null musicData marks the stream
 * as loaded. While a loop is active the voice is registered with the device, whose Update calls
 * Feed. After Dispose the public methods do nothing.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Audio;

/// <summary>One voice: an alias of the clip's sound for single plays, a music stream of the clip for loops.</summary>
internal sealed unsafe class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudioDevice device;
    private readonly byte[] wav;
    private readonly Sound alias;
    private Music music;
    private byte* musicData;
    private bool looping;
    private bool disposed;

    public RaylibVoice(RaylibAudioDevice device, byte[] wav, Sound alias)
    {
        this.device = device;
        this.wav = wav;
        this.alias = alias;
    }

    public void Play(float volume, bool loop)
    {
        if (disposed) return;
        // Silences whichever kind was playing, so a switch between loop and single play never
        // sounds both.
        Stop();
        looping = loop;
        if (loop)
        {
            // On failure looping stays true but musicData is null, so Pause and Resume fall back
            // to the stopped alias; the next looping Play tries again.
            if (!EnsureMusic()) return;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            device.StartStreaming(this);
        }
        else
        {
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(alias);
        }
    }

    public void Pause()
    {
        if (disposed) return;
        // Both tests are needed: the stream stays loaded after a later single play.
        if (looping && musicData != null) Raylib.PauseMusicStream(music);
        else Raylib.PauseSound(alias);
    }

    public void Resume()
    {
        if (disposed) return;
        if (looping && musicData != null) Raylib.ResumeMusicStream(music);
        else Raylib.ResumeSound(alias);
    }

    public void Stop()
    {
        if (disposed) return;
        Raylib.StopSound(alias);
        // Ignores looping, because a loaded stream must also leave the device's list.
        if (musicData != null)
        {
            Raylib.StopMusicStream(music);
            device.StopStreaming(this);
        }
    }

    public void SetVolume(float volume)
    {
        if (disposed) return;
        Raylib.SetSoundVolume(alias, volume);
        if (musicData != null) Raylib.SetMusicVolume(music, volume);
    }

    /// <summary>Keeps the stream's buffers filled.</summary>
    internal void Feed() => Raylib.UpdateMusicStream(music);

    public void Dispose()
    {
        if (disposed) return;
        // Must come before the flag is set, since Stop returns early once disposed; the device
        // would otherwise keep feeding an unloaded stream.
        Stop();
        disposed = true;
        Raylib.UnloadSoundAlias(alias);
        if (musicData != null)
        {
            // Unloaded before its memory is freed, because the decoder still refers to that
            // memory.
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free(musicData);
            musicData = null;
        }
    }

    private bool EnsureMusic()
    {
        if (musicData != null) return true;
        // The decoder reads the wav in place for as long as the stream lives, so it gets memory that never moves.
        byte* data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        Music m;
        fixed (byte* type = ".wav\0"u8) m = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
        if (!Raylib.IsMusicValid(m))
        {
            // Freed here because musicData is not yet set, so Dispose would not release it.
            NativeMemory.Free(data);
            Log.Warn("A looping sound could not be streamed; it stays silent");
            return false;
        }
        m.Looping = true;
        music = m;
        musicData = data;
        return true;
    }
}
