/*
 * Checks the WAV bytes a clip writes: a 44-byte header with the rate at 24 and the data size at
 * 40, then two-byte samples.
 */
using Tessera.Engine.Audio;

namespace Tessera.Engine.Tests;

public class AudioClipTests
{
    [Fact]
    public void WavHeaderDescribesPcm16Mono()
    {
        var clip = new AudioClip("x", new short[] { 1, -1, 300 }, 22050);
        byte[] wav = clip.ToWav();
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(6, BitConverter.ToInt32(wav, 40));
        Assert.Equal(300, BitConverter.ToInt16(wav, 48));
    }
}
