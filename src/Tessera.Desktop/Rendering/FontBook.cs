using System.Text;
using Raylib_cs;
using Tessera.Desktop.Diagnostics;
using Tessera.Desktop.Storage;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// The bundled face at a few sizes, its glyphs in the art atlas; text is drawn from the smallest size at
/// least as big as wanted, so no glyph is shrunk by more than half.
/// </summary>
internal sealed unsafe class FontBook : IDisposable
{
    private static readonly int[] sizes = [28, 56, 112];

    /// <summary>Clear texels around each glyph, as raylib's own atlases keep them.</summary>
    public const int GlyphPadding = 4;

    private readonly Font[] fonts;
    private readonly Steps[] steps;
    private readonly bool owned;

    private FontBook(Font[] fonts, bool owned)
    {
        this.fonts = fonts;
        this.owned = owned;
        steps = Array.ConvertAll(fonts, f => new Steps(f));
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "Quicksand-Bold.ttf");

    /// <summary>
    /// The face rasterised at every size: glyph metrics and coverage, no GPU work, so it runs off the main
    /// thread while the window opens. Null (logged) when the file is missing or unreadable.
    /// </summary>
    public static Glyphs? Rasterise(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Font {path} is missing; using the built-in face ({e.Message})");
            return null;
        }
        int[] codepoints = Codepoints();
        var infos = new GlyphInfo*[sizes.Length];
        var sets = new ArtAtlas.Glyph[sizes.Length][];
        Parallel.For(0, sizes.Length, k =>
        {
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
            {
                infos[k] = Raylib.LoadFontData(data, file.Length, sizes[k], cps, codepoints.Length, FontType.Default);
            }
            if (infos[k] == null) return;
            var set = new ArtAtlas.Glyph[codepoints.Length];
            for (int g = 0; g < set.Length; g++)
            {
                Image image = infos[k][g].Image;
                var coverage = new byte[image.Width * image.Height];
                if (coverage.Length > 0) new ReadOnlySpan<byte>(image.Data, coverage.Length).CopyTo(coverage);
                set[g] = new ArtAtlas.Glyph(image.Width, image.Height, coverage);
                // Drawing needs only the metrics; the coverage lives on in the atlas.
                Raylib.UnloadImage(image);
                infos[k][g].Image = default;
            }
            sets[k] = set;
        });
        bool failed = false;
        foreach (GlyphInfo* info in infos) failed |= info == null;
        if (failed)
        {
            Log.Warn($"Font {path} could not be read; using the built-in face");
            for (int k = 0; k < infos.Length; k++)
            {
                if (infos[k] != null) Raylib.UnloadFontData(infos[k], codepoints.Length);
            }
            return null;
        }
        return new Glyphs(infos, sets, codepoints.Length);
    }

    /// <summary>The fonts drawing from the uploaded atlas; without glyphs, raylib's built-in face.</summary>
    public static FontBook FromAtlas(Glyphs? glyphs, ArtAtlas atlas, Texture2D texture)
    {
        if (glyphs == null) return new FontBook([Raylib.GetFontDefault()], owned: false);
        var fonts = new Font[sizes.Length];
        for (int k = 0; k < sizes.Length; k++)
        {
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * glyphs.Count));
            for (int g = 0; g < glyphs.Count; g++) recs[g] = atlas.Glyphs[k][g];
            fonts[k] = new Font
            {
                BaseSize = sizes[k],
                GlyphCount = glyphs.Count,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs.Infos[k],
            };
            FrameLog.Active?.AddFont(fonts[k]);
        }
        return new FontBook(fonts, owned: true);
    }

    /// <summary>Which of the faces draws text <paramref name="pixelSize"/> high.</summary>
    public int Pick(float pixelSize)
    {
        if (!owned) return 0;
        for (int k = 0; k < sizes.Length; k++)
        {
            if (sizes[k] >= pixelSize) return k;
        }
        return fonts.Length - 1;
    }

    public Font this[int face] => fonts[face];

    /// <summary>
    /// The width raylib's MeasureTextEx gives the line in the face (no line breaks, no spacing), worked out as it does,
    /// from a table of each glyph's step: raylib looks every letter up through the whole glyph table, the slowest part
    /// of a changed text.
    /// </summary>
    public float Width(int face, ReadOnlySpan<char> line, float size)
    {
        Steps table = steps[face];
        float width = 0;
        foreach (Rune r in line.EnumerateRunes()) width += table.Of(r.Value);
        return width * (size / fonts[face].BaseSize);
    }

    /// <summary>How far each glyph moves the pen, at the font's own size, found as raylib finds a codepoint's glyph.</summary>
    private sealed class Steps
    {
        private const int direct = 0x180;
        private readonly float[] low = new float[direct];
        private readonly Dictionary<int, float> high = new();
        private readonly float fallback;

        public Steps(Font font)
        {
            if (font.GlyphCount == 0) return;
            // The first glyph of a codepoint is the one found; one not there draws as the last '?' (or the first glyph).
            var first = new Dictionary<int, int>();
            int question = 0;
            for (int g = 0; g < font.GlyphCount; g++)
            {
                first.TryAdd(font.Glyphs[g].Value, g);
                if (font.Glyphs[g].Value == '?') question = g;
            }
            fallback = Step(font, question);
            for (int c = 0; c < direct; c++) low[c] = first.TryGetValue(c, out int g) ? Step(font, g) : fallback;
            foreach ((int c, int g) in first)
            {
                if (c >= direct) high[c] = Step(font, g);
            }
        }

        public float Of(int codepoint) => (uint)codepoint < direct ? low[codepoint] : high.TryGetValue(codepoint, out float s) ? s : fallback;

        private static float Step(Font font, int g) => font.Glyphs[g].AdvanceX > 0 ? font.Glyphs[g].AdvanceX : font.Recs[g].Width + font.Glyphs[g].OffsetX;
    }

    /// <summary>Frees the glyph tables; the texture belongs to the atlas.</summary>
    public void Dispose()
    {
        if (!owned) return;
        foreach (Font f in fonts)
        {
            Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            Raylib.MemFree(f.Recs);
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // Latin-1 and Latin Extended-A cover the player names and words the game shows; then common punctuation.
        for (int c = 0xA0; c < 0x180; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }

    /// <summary>
    /// Rasterised glyphs of every size: raylib's glyph tables (freed with the fonts) and their coverage, which
    /// only packing the atlas needs (glyphs read back with an atlas have none).
    /// </summary>
    internal sealed class Glyphs
    {
        public Glyphs(GlyphInfo*[] infos, ArtAtlas.Glyph[][] sets, int count)
        {
            Infos = infos;
            Sets = sets;
            Count = count;
        }

        public GlyphInfo*[] Infos { get; }

        public ArtAtlas.Glyph[][] Sets { get; }

        public int Count { get; }

        /// <summary>What writes the glyph tables (not the coverage) for <see cref="Read"/>: a copy taken now, as the fonts free the tables when they go.</summary>
        public Action<BinaryWriter> Writer()
        {
            int tables = Infos.Length, count = Count;
            var metrics = new int[tables * count * 4];
            for (int k = 0, m = 0; k < tables; k++)
            {
                for (int g = 0; g < count; g++)
                {
                    GlyphInfo info = Infos[k][g];
                    metrics[m++] = info.Value;
                    metrics[m++] = info.OffsetX;
                    metrics[m++] = info.OffsetY;
                    metrics[m++] = info.AdvanceX;
                }
            }
            return w =>
            {
                w.Write(tables);
                w.Write(count);
                foreach (int v in metrics) w.Write(v);
            };
        }

        /// <summary>Glyph tables as <see cref="Writer"/> wrote them, in raylib's memory as its own loader leaves them.</summary>
        public static Glyphs Read(BinaryReader r)
        {
            int tables = r.ReadInt32();
            int count = CacheFile.ReadCount(r, 16);
            if (tables != sizes.Length || count == 0) throw new InvalidDataException($"{tables} glyph tables of {count} for {sizes.Length} sizes");
            var infos = new GlyphInfo*[tables];
            try
            {
                for (int k = 0; k < tables; k++)
                {
                    // Zeroed, so each glyph's image is empty as after Rasterise.
                    infos[k] = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * count));
                    for (int g = 0; g < count; g++)
                    {
                        infos[k][g].Value = r.ReadInt32();
                        infos[k][g].OffsetX = r.ReadInt32();
                        infos[k][g].OffsetY = r.ReadInt32();
                        infos[k][g].AdvanceX = r.ReadInt32();
                    }
                }
            }
            catch
            {
                foreach (GlyphInfo* info in infos) Raylib.MemFree(info);
                throw;
            }
            var sets = new ArtAtlas.Glyph[tables][];
            Array.Fill(sets, []);
            return new Glyphs(infos, sets, count);
        }
    }
}
