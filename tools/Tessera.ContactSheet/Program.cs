/*
 * Renders the game's art into PNG sheets for checking by eye. Main draws the images once, picks
 * groups by size and slice border, and hands each group to Grid or, through Stretch, to Column;
 * both lay the images out on one opaque Picture, which Save encodes and writes. Picture holds
 * pixels row by row, four bytes each, with colour not multiplied by alpha. A sheet must be cleared
 * before anything is drawn on it, because Draw blends over the colour already there and leaves
 * alpha alone.
 */
using Tessera.Desktop.Art;

namespace Tessera.ContactSheet;

/// <summary>
/// A way to look at the art: dotnet run --project tools/Tessera.ContactSheet -- sheet.png. Beside that sheet of
/// every image on the night background it writes close-up pages of the small images at double size (_close0..n),
/// the mid-sized ones at full size (_large) and the nine-slice images stretched (_slices).
/// </summary>
internal static class Program
{
    private const int cell = 200;
    private const int columns = 8;
    private static readonly byte[] background = [0x12, 0x14, 0x3A];

    private static int Main(string[] args)
    {
        if (args.Length != 1 || !args[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine("usage: Tessera.ContactSheet SHEET.png");
            return 2;
        }
        string path = Path.GetFullPath(args[0]);
        IReadOnlyList<ArtImage> images = ArtBook.DrawAll();
        // The companion files share this stem: /tmp/sheet.png gives /tmp/sheet_close0.png and so
        // on.
        string stem = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path));

        Save(path, Grid(images, cell, 1f));
        // 192 is the largest side that still doubles without shrinking: 2 * 192 = 384, just what
        // Grid leaves in a 400-pixel cell after its 16-pixel margin. The large page pairs 512 with
        // 528 in the same way, so change limit and cell size together.
        ArtImage[] small = images.Where(i => i.Width <= 192 && i.Height <= 192).ToArray();
        for (int page = 0; page * 8 < small.Length; page++)
            Save($"{stem}_close{page}.png", Grid(small.Skip(page * 8).Take(8).ToList(), 2 * cell, 2f, 4));
        Save(stem + "_large.png", Grid(images.Where(i => Math.Max(i.Width, i.Height) is > 192 and <= 512 && i.SliceBorder == 0).ToList(), 528, 1f, 3));
        Save(stem + "_slices.png", Column(images.Where(i => i.SliceBorder > 0).Select(Stretch).ToList()));
        Console.WriteLine($"{images.Count} images drawn into {path} and its close-up pages");
        return 0;
    }

    private static void Save(string path, Picture p) => File.WriteAllBytes(path, PngWriter.Encode(p.Width, p.Height, p.Rgba));

    private static Picture Grid(IReadOnlyList<ArtImage> images, int size, float zoom, int columns = columns)
    {
        // Rounds up, so a part-filled last row is kept: 9 images in 8 columns give 16 / 8 = 2
        // rows.
        int rows = (images.Count + columns - 1) / columns;
        var sheet = new Picture(columns * size, rows * size);
        sheet.Clear(background);
        for (int i = 0; i < images.Count; i++)
        {
            ArtImage img = images[i];
            // Zoom is only an upper limit. In a 200-pixel cell at zoom 1, a 368x92 image gets 184
            // / 368 = 0.5 and is drawn at 184x46.
            float scale = MathF.Min(zoom, (size - 16f) / MathF.Max(img.Width, img.Height));
            int w = Math.Max(1, (int)(img.Width * scale)), h = Math.Max(1, (int)(img.Height * scale));
            int x = i % columns * size + (size - w) / 2, y = i / columns * size + (size - h) / 2;
            sheet.Draw(Picture.From(img).Resized(w, h), x, y);
        }
        return sheet;
    }

    /// <summary>
    /// Needs at least one picture, since Max throws on an empty sequence.
    /// </summary>
    private static Picture Column(IReadOnlyList<Picture> pictures)
    {
        var sheet = new Picture(pictures.Max(p => p.Width) + 32, pictures.Sum(p => p.Height + 16) + 16);
        sheet.Clear(background);
        int top = 16;
        foreach (Picture p in pictures)
        {
            sheet.Draw(p, 16, top);
            top += p.Height + 16;
        }
        return sheet;
    }

    private static Picture Stretch(ArtImage img)
    {
        int b = img.SliceBorder;
        // The cap of 1568 plus Column's two 16-pixel side margins comes to 1600, the width of the
        // main sheet.
        int w = Math.Min(columns * cell - 32, img.Width * 2 + 120);
        // Wide pieces (buttons, ribbon) only ever stretch sideways.
        int h = img.Height > 400 ? img.Height / 2 : img.Height >= 200 ? img.Height + 40 : img.Height;
        // Leaves room for both borders at their own size and at least one pixel of stretched
        // middle between them.
        w = Math.Max(w, 2 * b + 1);
        h = Math.Max(h, 2 * b + 1);
        var src = Picture.From(img);
        var dst = new Picture(w, h);
        for (int y = 0; y < h; y++)
        {
            int sy = Map(y, h, img.Height, b);
            for (int x = 0; x < w; x++)
            {
                int sx = Map(x, w, img.Width, b);
                Array.Copy(src.Rgba, (sy * img.Width + sx) * 4, dst.Rgba, (y * w + x) * 4, 4);
            }
        }
        return dst;
    }

    /// <summary>
    /// Finds the source coordinate for a target one along either axis: borders map one to one, the
    /// middle by nearest pixel centre. With border 10, source 50 and target 100, 5 gives 5, 95
    /// gives 45, and 50 gives 10 + (int)(40.5 * 30 / 80) = 25.
    /// </summary>
    private static int Map(int d, int dstSize, int srcSize, int border)
    {
        if (d < border) return d;
        if (d >= dstSize - border) return srcSize - (dstSize - d);
        return border + (int)((d - border + 0.5f) * (srcSize - 2 * border) / (dstSize - 2 * border));
    }

    private sealed class Picture(int width, int height)
    {
        public int Width { get; } = width;

        public int Height { get; } = height;

        public byte[] Rgba { get; } = new byte[width * height * 4];

        /// <summary>
        /// Copies the pixels, so work on the Picture leaves the ArtImage unchanged.
        /// </summary>
        public static Picture From(ArtImage img)
        {
            var p = new Picture(img.Width, img.Height);
            img.Rgba.CopyTo(p.Rgba, 0);
            return p;
        }

        public void Clear(byte[] rgb)
        {
            for (int i = 0; i < Rgba.Length; i += 4)
            {
                Rgba[i] = rgb[0];
                Rgba[i + 1] = rgb[1];
                Rgba[i + 2] = rgb[2];
                Rgba[i + 3] = 255;
            }
        }

        /// <summary>Box-filtered resize in premultiplied space so edges do not darken.</summary>
        public Picture Resized(int w, int h)
        {
            // The same instance comes back here, not a copy, so callers should only read the
            // result.
            if (w == Width && h == Height) return this;
            var dst = new Picture(w, h);
            for (int y = 0; y < h; y++)
            {
                // Takes at least one source row, so enlarging repeats pixels: from 10 rows to 20,
                // target row 3 reads row 1 alone. Shrinking 10 to 4, target row 1 averages rows 2
                // to 4.
                int y0 = y * Height / h, y1 = Math.Max(y0 + 1, (y + 1) * Height / h);
                for (int x = 0; x < w; x++)
                {
                    int x0 = x * Width / w, x1 = Math.Max(x0 + 1, (x + 1) * Width / w);
                    double r = 0, g = 0, b = 0, a = 0;
                    for (int sy = y0; sy < y1; sy++)
                    {
                        for (int sx = x0; sx < x1; sx++)
                        {
                            int i = (sy * Width + sx) * 4;
                            double al = Rgba[i + 3] / 255.0;
                            r += Rgba[i] * al;
                            g += Rgba[i + 1] * al;
                            b += Rgba[i + 2] * al;
                            a += al;
                        }
                    }
                    int o = (y * w + x) * 4, n = (y1 - y0) * (x1 - x0);
                    // Dividing by summed alpha keeps clear pixels from tinting the colour: an
                    // opaque 200 beside a transparent 0 stays 200, with alpha 128. A box with no
                    // alpha at all would divide by zero, so it stays zero.
                    if (a > 0)
                    {
                        dst.Rgba[o] = (byte)(r / a);
                        dst.Rgba[o + 1] = (byte)(g / a);
                        dst.Rgba[o + 2] = (byte)(b / a);
                    }
                    dst.Rgba[o + 3] = (byte)(a / n * 255.0 + 0.5);
                }
            }
            return dst;
        }

        public void Draw(Picture src, int atX, int atY)
        {
            for (int y = 0; y < src.Height; y++)
            {
                for (int x = 0; x < src.Width; x++)
                {
                    int dx = atX + x, dy = atY + y;
                    // Parts that fall outside the target are clipped.
                    if (dx < 0 || dy < 0 || dx >= Width || dy >= Height) continue;
                    int s = (y * src.Width + x) * 4, d = (dy * Width + dx) * 4;
                    int a = src.Rgba[s + 3];
                    // Adding 127 rounds to nearest: 200 at alpha 128 over 18 gives 28013 / 255 =
                    // 109.
                    for (int k = 0; k < 3; k++) Rgba[d + k] = (byte)((src.Rgba[s + k] * a + Rgba[d + k] * (255 - a) + 127) / 255);
                }
            }
        }
    }
}
