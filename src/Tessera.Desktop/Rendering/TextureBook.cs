using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Diagnostics;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Rendering;

/// <summary>The art as GPU textures by name: a plain one for ordinary sizes, a mipmapped one made on demand for big downscales.</summary>
internal sealed unsafe class TextureBook : IDisposable
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    /// <summary>
    /// The pictures ready to upload: colour grown into their transparent pixels, malformed ones left out
    /// (logged). Pure work on the pixels, so it runs in parallel and off the main thread.
    /// </summary>
    public static IReadOnlyList<ArtImage> Prepare(IReadOnlyList<ArtImage> images)
    {
        var prepared = new ArtImage?[images.Count];
        Parallel.For(0, images.Count, i =>
        {
            ArtImage a = images[i];
            if (IsWellFormed(a)) prepared[i] = a with { Rgba = AlphaBleed.Apply(a.Rgba, a.Width, a.Height) };
        });
        var result = new List<ArtImage>(images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            if (prepared[i] is { } p) result.Add(p);
            else Log.Warn($"Art '{images[i].Name}' has {images[i].Rgba.Length} bytes for {images[i].Width}x{images[i].Height}; not loaded");
        }
        return result;
    }

    /// <summary>Uploads one prepared picture; a later picture of the same name replaces it. Main thread, window open.</summary>
    public void Add(ArtImage image)
    {
        // The upload reads width x height x 4 bytes natively, so a short array must never get that far.
        if (!IsWellFormed(image)) throw new ArgumentException($"Art '{image.Name}' does not hold {image.Width}x{image.Height} pixels", nameof(image));
        Texture2D texture = Upload(image.Rgba, image.Width, image.Height);
        if (entries.Remove(image.Name, out Entry? old)) old.Unload();
        entries[image.Name] = new Entry(texture, image.Rgba, Math.Max(0, image.SliceBorder));
    }

    public bool TryGet(string name, out Entry entry) => entries.TryGetValue(name, out entry!);

    private static bool IsWellFormed(ArtImage a) => a.Width > 0 && a.Height > 0 && a.Rgba.Length == (long)a.Width * a.Height * 4;

    public void Dispose()
    {
        foreach (Entry e in entries.Values) e.Unload();
        entries.Clear();
    }

    private static Texture2D Upload(byte[] pixels, int width, int height, bool mipmaps = false)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D t = Raylib.LoadTextureFromImage(image);
            if (mipmaps) Raylib.GenTextureMipmaps(ref t);
            TextureFilter filter = mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear;
            Raylib.SetTextureFilter(t, filter);
            // Repeat would blend the opposite edge into the border under bilinear filtering.
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            FrameLog.Active?.AddTexture(t, pixels, mipmaps, filter);
            return t;
        }
    }

    internal sealed class Entry
    {
        private readonly byte[] pixels;
        private Texture2D mipmapped;
        private bool hasMipmaps;

        public Entry(Texture2D plain, byte[] pixels, int sliceBorder)
        {
            Plain = plain;
            this.pixels = pixels;
            SliceBorder = sliceBorder;
        }

        public Texture2D Plain { get; }

        public int SliceBorder { get; }

        public int Width => Plain.Width;

        public int Height => Plain.Height;

        /// <summary>The texture to draw at this on-screen size: mipmaps only below half size, where bilinear would shimmer.</summary>
        public Texture2D For(float screenWidth, float screenHeight)
        {
            if (MathF.Abs(screenWidth) * 2 >= Width || MathF.Abs(screenHeight) * 2 >= Height) return Plain;
            if (!hasMipmaps)
            {
                mipmapped = Upload(pixels, Width, Height, mipmaps: true);
                hasMipmaps = true;
            }
            return mipmapped;
        }

        public void Unload()
        {
            Raylib.UnloadTexture(Plain);
            if (hasMipmaps) Raylib.UnloadTexture(mipmapped);
        }
    }
}
