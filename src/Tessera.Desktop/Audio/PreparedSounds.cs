/*
 * Loads the clips from the cache when it can be read under the current key; otherwise makes them
 * and hands the cache a callback to store them. Write and Read must agree on field order and
 * types.
 */
using System.Runtime.InteropServices;
using Tessera.Desktop.Storage;
using Tessera.Engine.Audio;
using Tessera.Game;

namespace Tessera.Desktop.Audio;

/// <summary>Every sound and track: synthesised on the first start of a build, then read from the cache.</summary>
internal static class PreparedSounds
{
    public static IReadOnlyList<AudioClip> Load(string cachePath)
    {
        string key = CacheFile.BuildKey("sounds", typeof(GameApp), typeof(AudioClip));
        if (CacheFile.TryRead(cachePath, key, Read, out var kept)) return kept;
        IReadOnlyList<AudioClip> clips = GameApp.MakeClips();
        // The callback holds the same list that is returned, so the clips should stay unchanged
        // until it has run.
        CacheFile.WriteLater(cachePath, key, w => Write(w, clips));
        return clips;
    }

    private static void Write(BinaryWriter w, IReadOnlyList<AudioClip> clips)
    {
        w.Write(clips.Count);
        foreach (AudioClip clip in clips)
        {
            w.Write(clip.Name);
            w.Write(clip.SampleRate);
            w.Write(clip.Samples.Length);
            // Raw samples in the machine's byte order, with no length prefix of their own; the
            // count above supplies it.
            w.Write(MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
        }
    }

    private static IReadOnlyList<AudioClip> Read(BinaryReader r)
    {
        var clips = new AudioClip[CacheFile.ReadCount(r, 1)];
        for (int k = 0; k < clips.Length; k++)
        {
            string name = r.ReadString();
            int rate = r.ReadInt32();
            var samples = new short[CacheFile.ReadCount(r, sizeof(short))];
            // Fills the array in place and throws if the stream ends early.
            r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            clips[k] = new AudioClip(name, samples, rate);
        }
        return clips;
    }
}
