/*
 * Checks that prepared art and sounds survive a round trip through cache files, and that CacheFile
 * turns down a file it can't use. Each test works in a temporary folder of its own. Loading can
 * leave writes unfinished, so the tests call CacheFile.FinishWrites before they look at the files,
 * and Dispose does so before deleting the folder.
 */
using Tessera.Desktop.Audio;
using Tessera.Desktop.Rendering;
using Tessera.Desktop.Storage;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Tests;

public sealed class CacheFileTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests apart on disk and also in the log, where messages are found by
    /// path. The folder comes into being with the first cache write.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A write still under way could hold a file open or add one while the folder is being
        // deleted.
        CacheFile.FinishWrites();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_later_start_reads_back_exactly_the_atlas_glyph_tables_and_sounds_the_first_start_made()
    {
        string artPath = Path.Combine(folder, "art.bin"), soundsPath = Path.Combine(folder, "sounds.bin");
        (ArtAtlas atlas, FontBook.Glyphs? glyphs) = PreparedArt.Load(artPath);
        byte[] pixels = atlas.Rgba;
        IReadOnlyList<AudioClip> clips = PreparedSounds.Load(soundsPath);
        // Without this wait the second load could start before the files exist, and the times
        // noted would mean nothing.
        CacheFile.FinishWrites();
        DateTime artWritten = File.GetLastWriteTimeUtc(artPath), soundsWritten = File.GetLastWriteTimeUtc(soundsPath);

        (ArtAtlas again, FontBook.Glyphs? glyphsAgain) = PreparedArt.Load(artPath);
        IReadOnlyList<AudioClip> clipsAgain = PreparedSounds.Load(soundsPath);
        // A rewrite started by the second load must have ended by now, or the comparison of times
        // could miss it.
        CacheFile.FinishWrites();

        // Read, not made again: the files stand as the first start wrote them, and no glyph was rasterised.
        Assert.Equal((artWritten, soundsWritten), (File.GetLastWriteTimeUtc(artPath), File.GetLastWriteTimeUtc(soundsPath)));
        Assert.All(glyphsAgain!.Sets, set => Assert.Empty(set));
        Assert.Equal((atlas.Width, atlas.Height, atlas.White), (again.Width, again.Height, again.White));
        Assert.True(pixels.AsSpan().SequenceEqual(again.Rgba), "the atlas pixels differ");
        Assert.Equal(atlas.Pictures.Keys.Order(), again.Pictures.Keys.Order());
        foreach ((string name, ArtAtlas.Picture p) in atlas.Pictures)
        {
            ArtAtlas.Picture q = again.Pictures[name];
            Assert.Equal((p.Width, p.Height, p.SliceBorder), (q.Width, q.Height, q.SliceBorder));
            Assert.Equal(p.Levels, q.Levels);
        }
        Assert.Equal(atlas.Glyphs, again.Glyphs);
        Assert.Equal(Tables(glyphs!), Tables(glyphsAgain));
        Assert.Equal(clips.Select(c => (c.Name, c.SampleRate)), clipsAgain.Select(c => (c.Name, c.SampleRate)));
        for (int k = 0; k < clips.Count; k++) Assert.True(clips[k].Samples.AsSpan().SequenceEqual(clipsAgain[k].Samples), $"clip {clips[k].Name} differs");
    }

    private static byte[] Tables(FontBook.Glyphs glyphs)
    {
        using var bytes = new MemoryStream();
        // Compares glyph tables by their saved bytes. Disposing the writer flushes it and closes
        // the stream, but ToArray still works on a closed MemoryStream.
        using (var w = new BinaryWriter(bytes)) glyphs.Writer()(w);
        return bytes.ToArray();
    }

    /// <summary>
    /// An empty file or one from another build is passed over silently; only damaged contents are
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("untouched", true, false)]
    [InlineData("another build's", false, false)]
    [InlineData("empty", false, false)]
    [InlineData("cut short", false, true)]
    [InlineData("one byte changed", false, true)]
    [InlineData("a count past its end", false, true)]
    public void Only_a_whole_file_of_this_build_is_used_and_damage_is_logged(string file, bool used, bool logged)
    {
        string path = Path.Combine(folder, "data.bin");
        CacheFile.Write(path, "build 1", w =>
        {
            // A count of 1000 with three bytes behind it is written by CacheFile itself, so the
            // file is otherwise whole and only the check on the count can refuse it.
            w.Write(file == "a count past its end" ? 1000 : 3);
            w.Write(new byte[] { 7, 8, 9 });
        });
        byte[] bytes = File.ReadAllBytes(path);
        if (file == "empty") bytes = [];
        if (file == "cut short") bytes = bytes[..^3];
        // Flips the lowest bit of the tenth byte from the end and leaves the length as it was.
        if (file == "one byte changed") bytes[^10] ^= 1;
        File.WriteAllBytes(path, bytes);

        bool read = CacheFile.TryRead(path, file == "another build's" ? "build 2" : "build 1", r => r.ReadBytes(CacheFile.ReadCount(r, 1)), out byte[]? data);

        Assert.Equal(used, read);
        if (used) Assert.Equal(new byte[] { 7, 8, 9 }, data);
        // Log.Recent is shared with other tests, so the unique path picks out the lines about this
        // file.
        Assert.Equal(logged, Log.Recent.Any(l => l.Contains(path) && l.Contains("unusable")));
    }
}
