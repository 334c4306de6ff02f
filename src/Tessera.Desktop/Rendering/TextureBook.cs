using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Diagnostics;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// The art atlas as one GPU texture, and the pictures in it by name. Untextured rectangles draw from its
/// white texel too, so sprites, text and boxes share one texture and a frame stays a handful of draw calls.
/// </summary>
internal sealed unsafe class TextureBook : IDisposable
{
    private readonly Dictionary<string, ArtAtlas.Picture> pictures;
    // The same name strings come back every frame: found by reference, they are not hashed char by char each time.
    private readonly Dictionary<string, ArtAtlas.Picture> byReference = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pictures drawn from a texture already uploaded.</summary>
    internal TextureBook(Texture2D texture, IReadOnlyDictionary<string, ArtAtlas.Picture> pictures)
    {
        Texture = texture;
        this.pictures = new Dictionary<string, ArtAtlas.Picture>(pictures, StringComparer.Ordinal);
    }

    public Texture2D Texture { get; }

    public int Count => pictures.Count;

    /// <summary>
    /// The pictures ready to pack: colour grown into their transparent pixels, malformed ones left out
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

    /// <summary>Uploads the atlas and drops its pixels; rectangles draw from its white texel. Main thread, window open.</summary>
    public static TextureBook Upload(ArtAtlas atlas)
    {
        Texture2D texture;
        fixed (byte* p = atlas.Rgba)
        {
            var image = new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        FrameLog.Active?.AddTexture(texture, atlas.Rgba, mipmaps: false, TextureFilter.Bilinear);
        Raylib.SetShapesTexture(texture, atlas.White);
        FrameLog.Active?.ShapesTexture(texture, atlas.White);
        atlas.DropPixels();
        return new TextureBook(texture, atlas.Pictures);
    }

    public bool TryGet(string name, out ArtAtlas.Picture picture)
    {
        if (byReference.TryGetValue(name, out picture!)) return true;
        if (!pictures.TryGetValue(name, out picture!)) return false;
        // Names made afresh each time would only grow it: start over past any plausible set of sprites.
        if (byReference.Count >= 4096) byReference.Clear();
        byReference[name] = picture;
        return true;
    }

    private static bool IsWellFormed(ArtImage a) => a.Width > 0 && a.Height > 0 && a.Rgba.Length == (long)a.Width * a.Height * 4;

    public void Dispose()
    {
        // Back to raylib's own texel before the atlas goes.
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadTexture(Texture);
        pictures.Clear();
        byReference.Clear();
    }
}
