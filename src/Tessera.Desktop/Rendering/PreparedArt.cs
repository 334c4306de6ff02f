using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Storage;
using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// The atlas and the glyph tables of a start: drawn and rasterised on the first start of a build, then kept
/// in the cache, so later starts read them instead of spending a few hundred milliseconds of CPU on them.
/// </summary>
internal static class PreparedArt
{
    public static (ArtAtlas Atlas, FontBook.Glyphs? Glyphs) Load(string cachePath)
    {
        // The font file is named too, so a changed face is rasterised again.
        var font = new FileInfo(FontBook.DefaultPath);
        string key = CacheFile.BuildKey("art", typeof(ArtAtlas), typeof(Rgba), typeof(Raylib))
            + (font.Exists ? $" font {font.Length} {font.LastWriteTimeUtc.Ticks}" : " no font");
        if (CacheFile.TryRead(cachePath, key, Read, out (ArtAtlas, FontBook.Glyphs) kept)) return kept;
        Task<FontBook.Glyphs?> rasterised = Task.Run(() => FontBook.Rasterise(FontBook.DefaultPath));
        IReadOnlyList<ArtImage> art = TextureBook.Prepare(ArtBook.DrawAll());
        FontBook.Glyphs? glyphs = rasterised.Result;
        ArtAtlas atlas = ArtAtlas.Build(art, glyphs?.Sets ?? [], FontBook.GlyphPadding);
        // Without its font the art is not kept: the next start looks for the font again.
        if (glyphs != null)
        {
            Action<BinaryWriter> writeAtlas = atlas.Writer(), writeGlyphs = glyphs.Writer();
            CacheFile.WriteLater(cachePath, key, w =>
            {
                writeAtlas(w);
                writeGlyphs(w);
            });
        }
        return (atlas, glyphs);
    }

    private static (ArtAtlas, FontBook.Glyphs) Read(BinaryReader r) => (ArtAtlas.Read(r), FontBook.Glyphs.Read(r));
}
