using Raylib_cs;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Rendering;

/// <summary>The art as GPU textures by name: a plain one for ordinary sizes, a mipmapped one made on demand for big downscales.</summary>
internal sealed unsafe class TextureBook : IDisposable
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    /// <summary>Uploads one picture (straight RGBA8, rows top to bottom). A later picture of the same name replaces it.</summary>
    public void Add(string name, int width, int height, byte[] rgba, int sliceBorder)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            Log.Warn($"Art '{name}' has {rgba.Length} bytes for {width}x{height}; not loaded");
            return;
        }
        byte[] pixels = AlphaBleed.Apply(rgba, width, height);
        Texture2D texture = Upload(pixels, width, height);
        if (entries.Remove(name, out Entry? old)) old.Unload();
        entries[name] = new Entry(texture, pixels, Math.Max(0, sliceBorder));
    }

    public bool TryGet(string name, out Entry entry) => entries.TryGetValue(name, out entry!);

    public void Dispose()
    {
        foreach (Entry e in entries.Values) e.Unload();
        entries.Clear();
    }

    private static Texture2D Upload(byte[] pixels, int width, int height)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            // Repeat would blend the opposite edge into the border under bilinear filtering.
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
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
                mipmapped = Upload(pixels, Width, Height);
                Raylib.GenTextureMipmaps(ref mipmapped);
                Raylib.SetTextureFilter(mipmapped, TextureFilter.Trilinear);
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
