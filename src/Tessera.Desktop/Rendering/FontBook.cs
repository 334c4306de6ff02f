using Raylib_cs;
using Tessera.Desktop.Diagnostics;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Rendering;

/// <summary>The bundled face as a few atlases; text is drawn from the smallest atlas at least as big as wanted.</summary>
internal sealed class FontBook : IDisposable
{
    private static readonly int[] sizes = [24, 36, 54, 80, 120];
    private readonly Font[] fonts;
    private readonly bool owned;

    private FontBook(Font[] fonts, bool owned)
    {
        this.fonts = fonts;
        this.owned = owned;
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "Quicksand-Bold.ttf");

    /// <summary>Loads the atlases; without the font file, raylib's built-in face (logged).</summary>
    public static FontBook Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warn($"Font {path} is missing; using the built-in face");
            return Fallback();
        }
        int[] codepoints = Codepoints();
        var fonts = new Font[sizes.Length];
        for (int k = 0; k < sizes.Length; k++)
        {
            fonts[k] = Raylib.LoadFontEx(path, sizes[k], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(fonts[k]) || fonts[k].Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                Log.Warn($"Font {path} could not be loaded; using the built-in face");
                for (int j = 0; j < k; j++) Raylib.UnloadFont(fonts[j]);
                return Fallback();
            }
            Raylib.SetTextureFilter(fonts[k].Texture, TextureFilter.Bilinear);
            FrameLog.Active?.AddFont(fonts[k], path, sizes[k], codepoints, TextureFilter.Bilinear);
        }
        return new FontBook(fonts, owned: true);
    }

    /// <summary>The atlas for text <paramref name="pixelSize"/> high.</summary>
    public Font Pick(float pixelSize)
    {
        if (!owned) return fonts[0];
        for (int k = 0; k < sizes.Length; k++)
        {
            if (sizes[k] >= pixelSize) return fonts[k];
        }
        return fonts[^1];
    }

    public void Dispose()
    {
        if (!owned) return;
        foreach (Font f in fonts) Raylib.UnloadFont(f);
    }

    private static FontBook Fallback() => new([Raylib.GetFontDefault()], owned: false);

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // Latin-1 and Latin Extended-A cover the player names and words the game shows; then common punctuation.
        for (int c = 0xA0; c < 0x180; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }
}
