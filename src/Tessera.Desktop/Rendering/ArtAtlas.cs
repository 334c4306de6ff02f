using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Storage;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Every picture, its smaller copies and the glyphs of every text size in one RGBA image, so a frame draws
/// from a single texture. Built on the CPU (any thread); the window uploads it once.
/// </summary>
internal sealed class ArtAtlas
{
    /// <summary>Empty texels around each picture, filled with its edge so bilinear filtering sees its own border.</summary>
    public const int Margin = 2;

    /// <summary>Smaller copies stop at this side; below it the sprite is too small to show detail.</summary>
    private const int smallestLevel = 8;

    private ArtAtlas(int width, int height, byte[] rgba, Dictionary<string, Picture> pictures, Rectangle[][] glyphs, Rectangle white)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
        Pictures = pictures;
        Glyphs = glyphs;
        White = white;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Straight RGBA8, rows top to bottom; dropped once uploaded.</summary>
    public byte[] Rgba { get; private set; }

    public IReadOnlyDictionary<string, Picture> Pictures { get; }

    /// <summary>Per glyph set, the glyph rectangles in atlas texels (inside their padding), in glyph order.</summary>
    public Rectangle[][] Glyphs { get; }

    /// <summary>One opaque white texel for the untextured rectangles.</summary>
    public Rectangle White { get; }

    public void DropPixels() => Rgba = [];

    /// <summary>A picture in the atlas: the full-size copy first, then halves while it stays mipmap-worthy.</summary>
    public sealed record Picture(int Width, int Height, int SliceBorder, Rectangle[] Levels)
    {
        /// <summary>
        /// The copy to draw at this on-screen size: the smallest at least as big as drawn, so no copy is
        /// shrunk by more than half (where bilinear filtering would shimmer).
        /// </summary>
        public int LevelFor(float screenWidth, float screenHeight)
        {
            float w = MathF.Abs(screenWidth), h = MathF.Abs(screenHeight);
            int level = 0;
            while (level + 1 < Levels.Length && Levels[level + 1].Width >= w && Levels[level + 1].Height >= h) level++;
            return level;
        }
    }

    /// <summary>A glyph image: one coverage byte per texel.</summary>
    public readonly record struct Glyph(int Width, int Height, byte[] Coverage);

    /// <summary>Packs the prepared pictures and glyph sets; glyphs keep <paramref name="glyphPadding"/> texels of clear space.</summary>
    public static ArtAtlas Build(IReadOnlyList<ArtImage> art, IReadOnlyList<Glyph[]> glyphSets, int glyphPadding, int width = 2048)
    {
        // Each picture's halves are made on a thread of its own: on a first start the window waits for this.
        var chains = new List<(int W, int H, byte[] Rgba)>[art.Count];
        Parallel.For(0, art.Count, p =>
        {
            ArtImage a = art[p];
            var chain = new List<(int W, int H, byte[] Rgba)> { (a.Width, a.Height, a.Rgba) };
            (int w, int h, byte[] px) = (a.Width, a.Height, a.Rgba);
            // Nine-slices keep their corners at full size; everything else gets halves for small drawing.
            while (a.SliceBorder <= 0 && w / 2 >= smallestLevel && h / 2 >= smallestLevel)
            {
                px = Halve(px, w, h);
                w /= 2;
                h /= 2;
                chain.Add((w, h, px));
            }
            chains[p] = chain;
        });
        var images = new List<(int Picture, int W, int H, byte[] Rgba)>();
        for (int p = 0; p < art.Count; p++)
        {
            foreach ((int w, int h, byte[] px) in chains[p]) images.Add((p, w, h, px));
        }
        var boxes = new List<(int, int)>();
        foreach (var i in images) boxes.Add((i.W + (2 * Margin), i.H + (2 * Margin)));
        foreach (Glyph[] set in glyphSets)
        {
            foreach (Glyph g in set) boxes.Add((g.Width + (2 * glyphPadding), g.Height + (2 * glyphPadding)));
        }
        // The white block: 3 x 3 so the middle texel is white under bilinear filtering.
        boxes.Add((3, 3));
        (int X, int Y)[] places = AtlasPacker.Pack(boxes, width, out int height);
        var rgba = new byte[width * height * 4];

        var levels = new List<Rectangle>[art.Count];
        for (int p = 0; p < art.Count; p++) levels[p] = new List<Rectangle>();
        for (int k = 0; k < images.Count; k++)
            levels[images[k].Picture].Add(new Rectangle(places[k].X + Margin, places[k].Y + Margin, images[k].W, images[k].H));
        int next = images.Count;
        var glyphs = new Rectangle[glyphSets.Count][];
        var glyphBoxes = new List<(Glyph Glyph, int X, int Y)>();
        for (int s = 0; s < glyphSets.Count; s++)
        {
            Glyph[] set = glyphSets[s];
            glyphs[s] = new Rectangle[set.Length];
            for (int g = 0; g < set.Length; g++)
            {
                int x = places[next].X + glyphPadding, y = places[next].Y + glyphPadding;
                next++;
                glyphBoxes.Add((set[g], x, y));
                glyphs[s][g] = new Rectangle(x, y, set[g].Width, set[g].Height);
            }
        }
        // No two boxes (margins and padding included) share a texel, so they are filled side by side.
        Parallel.For(0, images.Count + glyphBoxes.Count, k =>
        {
            if (k < images.Count)
            {
                var i = images[k];
                int x = places[k].X + Margin, y = places[k].Y + Margin;
                Blit(rgba, width, i.Rgba, i.W, i.H, x, y);
                Extrude(rgba, width, x, y, i.W, i.H);
                return;
            }
            (Glyph glyph, int gx, int gy) = glyphBoxes[k - images.Count];
            Coverage(rgba, width, glyph, gx, gy, glyphPadding);
        });
        (int wx, int wy) = places[next];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++) rgba.AsSpan((((wy + y) * width) + wx + x) * 4, 4).Fill(255);
        }
        var pictures = new Dictionary<string, Picture>(StringComparer.Ordinal);
        for (int p = 0; p < art.Count; p++)
            pictures[art[p].Name] = new Picture(art[p].Width, art[p].Height, Math.Max(0, art[p].SliceBorder), levels[p].ToArray());
        return new ArtAtlas(width, height, rgba, pictures, glyphs, new Rectangle(wx + 1, wy + 1, 1, 1));
    }

    /// <summary>What writes the atlas for <see cref="Read"/>, holding on to its pixels though the upload drops them.</summary>
    public Action<BinaryWriter> Writer()
    {
        byte[] rgba = Rgba;
        return w => Write(w, rgba);
    }

    private void Write(BinaryWriter w, byte[] rgba)
    {
        w.Write(Width);
        w.Write(Height);
        w.Write(rgba.Length);
        w.Write(rgba);
        w.Write(Pictures.Count);
        foreach ((string name, Picture p) in Pictures)
        {
            w.Write(name);
            w.Write(p.Width);
            w.Write(p.Height);
            w.Write(p.SliceBorder);
            WriteRectangles(w, p.Levels);
        }
        w.Write(Glyphs.Length);
        foreach (Rectangle[] set in Glyphs) WriteRectangles(w, set);
        WriteRectangle(w, White);
    }

    /// <summary>An atlas as <see cref="Writer"/> wrote it; throws <see cref="InvalidDataException"/> or <see cref="EndOfStreamException"/> on damage.</summary>
    public static ArtAtlas Read(BinaryReader r)
    {
        int width = r.ReadInt32(), height = r.ReadInt32();
        var rgba = new byte[CacheFile.ReadCount(r, 1)];
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4) throw new InvalidDataException($"{rgba.Length} bytes for {width} x {height}");
        r.BaseStream.ReadExactly(rgba);
        int count = CacheFile.ReadCount(r, 1);
        var pictures = new Dictionary<string, Picture>(count, StringComparer.Ordinal);
        for (int k = 0; k < count; k++)
        {
            string name = r.ReadString();
            pictures[name] = new Picture(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), ReadRectangles(r));
        }
        var glyphs = new Rectangle[CacheFile.ReadCount(r, 4)][];
        for (int s = 0; s < glyphs.Length; s++) glyphs[s] = ReadRectangles(r);
        return new ArtAtlas(width, height, rgba, pictures, glyphs, ReadRectangle(r));
    }

    private static void WriteRectangles(BinaryWriter w, Rectangle[] rects)
    {
        w.Write(rects.Length);
        foreach (Rectangle rect in rects) WriteRectangle(w, rect);
    }

    private static void WriteRectangle(BinaryWriter w, Rectangle rect)
    {
        w.Write(rect.X);
        w.Write(rect.Y);
        w.Write(rect.Width);
        w.Write(rect.Height);
    }

    private static Rectangle[] ReadRectangles(BinaryReader r)
    {
        var rects = new Rectangle[CacheFile.ReadCount(r, 16)];
        for (int k = 0; k < rects.Length; k++) rects[k] = ReadRectangle(r);
        return rects;
    }

    private static Rectangle ReadRectangle(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>Half the size, each texel the mean of four: what a mipmap level holds.</summary>
    internal static byte[] Halve(byte[] rgba, int width, int height)
    {
        int w = width / 2, h = height / 2;
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int a = (((2 * y) * width) + (2 * x)) * 4, b = a + (width * 4);
                int o = ((y * w) + x) * 4;
                for (int c = 0; c < 4; c++)
                    result[o + c] = (byte)((rgba[a + c] + rgba[a + 4 + c] + rgba[b + c] + rgba[b + 4 + c] + 2) / 4);
            }
        }
        return result;
    }

    private static void Blit(byte[] atlas, int atlasWidth, byte[] rgba, int w, int h, int x, int y)
    {
        for (int row = 0; row < h; row++)
            rgba.AsSpan(row * w * 4, w * 4).CopyTo(atlas.AsSpan((((y + row) * atlasWidth) + x) * 4));
    }

    /// <summary>Copies the picture's edge texels into its margin, as clamping would read them.</summary>
    private static void Extrude(byte[] atlas, int atlasWidth, int x, int y, int w, int h)
    {
        for (int row = 0; row < h; row++)
        {
            int line = ((y + row) * atlasWidth) + x;
            for (int m = 1; m <= Margin; m++)
            {
                atlas.AsSpan(line * 4, 4).CopyTo(atlas.AsSpan((line - m) * 4));
                atlas.AsSpan((line + w - 1) * 4, 4).CopyTo(atlas.AsSpan((line + w - 1 + m) * 4));
            }
        }
        int span = (w + (2 * Margin)) * 4;
        int left = x - Margin;
        for (int m = 1; m <= Margin; m++)
        {
            atlas.AsSpan(((y * atlasWidth) + left) * 4, span).CopyTo(atlas.AsSpan((((y - m) * atlasWidth) + left) * 4));
            atlas.AsSpan((((y + h - 1) * atlasWidth) + left) * 4, span).CopyTo(atlas.AsSpan((((y + h - 1 + m) * atlasWidth) + left) * 4));
        }
    }

    /// <summary>
    /// A glyph as white with its coverage for alpha, padding included (white and clear), as raylib's own
    /// font atlases hold it: filtering at the glyph's edge then blends towards white, not black.
    /// </summary>
    private static void Coverage(byte[] atlas, int atlasWidth, Glyph g, int x, int y, int padding)
    {
        for (int row = -padding; row < g.Height + padding; row++)
        {
            for (int col = -padding; col < g.Width + padding; col++)
            {
                int o = (((y + row) * atlasWidth) + x + col) * 4;
                bool inside = row >= 0 && col >= 0 && row < g.Height && col < g.Width;
                atlas[o] = atlas[o + 1] = atlas[o + 2] = 255;
                atlas[o + 3] = inside ? g.Coverage[(row * g.Width) + col] : (byte)0;
            }
        }
    }
}
