using System.Numerics;
using System.Text;
using Raylib_cs;
using Tessera.Desktop.Diagnostics;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Rendering;

/// <summary>Draws the engine's draw list with raylib. Allocates nothing per frame once every name was seen.</summary>
internal sealed unsafe class Renderer
{
    private const float lineGap = 0.15f;
    private readonly TextureBook textures;
    private readonly FontBook fonts;
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private byte[] utf8 = new byte[256];

    public Renderer(TextureBook textures, FontBook fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>Draws the frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list)
    {
        FrameLog? log = FrameLog.Active;
        log?.BeginFrame();
        log?.Clear(list.Background.ToColor());
        Raylib.ClearBackground(list.Background.ToColor());
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        for (int k = 0; k < commands.Length; k++)
        {
            ref readonly DrawCommand c = ref commands[k];
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(in c, list.Masks);
                    break;
                case DrawKind.Rect:
                    DrawBox(c.Center, c.Size, c.Angle, c.Tint.ToColor());
                    break;
                case DrawKind.Text:
                    DrawText(in c);
                    break;
            }
        }
        log?.EndFrame();
    }

    private void DrawSprite(in DrawCommand c, IReadOnlyList<(Vector2 Min, Vector2 Max)> masks)
    {
        if (!textures.TryGet(c.Name, out ArtAtlas.Picture picture))
        {
            if (missing.Add(c.Name)) Log.Warn($"No art named '{c.Name}'; drawing a magenta box");
            DrawBox(c.Center, c.Size, c.Angle, Color.Magenta);
            return;
        }
        Texture2D atlas = textures.Texture;
        Color tint = c.Tint.ToColor();
        if (c.Masked)
        {
            Rectangle level = picture.Levels[picture.LevelFor(c.Size.X, c.Size.Y)];
            for (int k = 0; k < masks.Count; k++)
            {
                if (MaskClip.TryClip(c.Center, c.Size, masks[k].Min, masks[k].Max, (int)level.Width, (int)level.Height, out Rectangle src, out Rectangle dst))
                {
                    src.X += level.X;
                    src.Y += level.Y;
                    FrameLog.Active?.TexturePro(atlas, src, dst, Vector2.Zero, 0, tint);
                    Raylib.DrawTexturePro(atlas, src, dst, Vector2.Zero, 0, tint);
                }
            }
            return;
        }
        Vector2 size = Vector2.Abs(c.Size);
        if (c.Slice > 0 && picture.SliceBorder > 0)
        {
            DrawSliced(atlas, picture, c.Center, size, c.Angle, c.Slice, tint);
            return;
        }
        // Scaling in from nothing: below half a pixel there is nothing to see.
        if (size.X < 0.5f || size.Y < 0.5f) return;
        Rectangle r = picture.Levels[picture.LevelFor(size.X, size.Y)];
        // A negative source extent mirrors the texture.
        var source = new Rectangle(r.X, r.Y, c.Size.X < 0 ? -r.Width : r.Width, c.Size.Y < 0 ? -r.Height : r.Height);
        var dest = new Rectangle(c.Center.X, c.Center.Y, size.X, size.Y);
        FrameLog.Active?.TexturePro(atlas, source, dest, size / 2, c.Angle, tint);
        Raylib.DrawTexturePro(atlas, source, dest, size / 2, c.Angle, tint);
    }

    private static void DrawSliced(Texture2D atlas, ArtAtlas.Picture picture, Vector2 center, Vector2 size, float angle, float slice, Color tint)
    {
        // raylib keeps the corners at their texel size, so draw in a frame scaled by slice / border.
        int border = picture.SliceBorder;
        float scale = slice / border;
        var info = new NPatchInfo
        {
            Source = picture.Levels[0],
            Left = border,
            Top = border,
            Right = border,
            Bottom = border,
            Layout = NPatchLayout.NinePatch,
        };
        Vector2 local = size / scale;
        var dest = new Rectangle(-local.X / 2, -local.Y / 2, local.X, local.Y);
        FrameLog.Active?.NinePatch(atlas, info, center, angle, scale, dest, tint);
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        if (angle != 0) Rlgl.Rotatef(angle, 0, 0, 1);
        Rlgl.Scalef(scale, scale, 1);
        Raylib.DrawTextureNPatch(atlas, info, dest, Vector2.Zero, 0, tint);
        Rlgl.PopMatrix();
    }

    private static void DrawBox(Vector2 center, Vector2 size, float angle, Color color)
    {
        Vector2 s = Vector2.Abs(size);
        var rect = new Rectangle(center.X, center.Y, s.X, s.Y);
        FrameLog.Active?.Rectangle(rect, s / 2, angle, color);
        Raylib.DrawRectanglePro(rect, s / 2, angle, color);
    }

    private void DrawText(in DrawCommand c)
    {
        if (c.FontSize <= 0.5f || string.IsNullOrEmpty(c.Name)) return;
        Font font = fonts.Pick(c.FontSize);
        float size = c.FontSize;
        string text = c.Ellipsis ? Fitted(font, c.Name, size, c.Size.X) : c.Name;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n') lines++;
        }
        float advance = size * (1 + lineGap);
        float y = c.Center.Y - ((size + (advance * (lines - 1))) / 2);
        Color color = c.Tint.ToColor();
        bool outlined = c.Outline.A > 0;
        Color outline = c.Outline.ToColor();
        float d = MathF.Max(1, size / 14);
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            ReadOnlySpan<char> line = text.AsSpan(start, end - start);
            if (line.Length > 0)
            {
                int n = Encode(line);
                FrameLog? log = FrameLog.Active;
                fixed (byte* p = utf8)
                {
                    var s = (sbyte*)p;
                    if (c.Align != TextAlign.Left) log?.MeasureText(font, utf8.AsSpan(0, n), size, 0);
                    float width = c.Align == TextAlign.Left ? 0 : Raylib.MeasureTextEx(font, s, size, 0).X;
                    float x = c.Align switch
                    {
                        TextAlign.Left => c.Center.X,
                        TextAlign.Right => c.Center.X - width,
                        _ => c.Center.X - (width / 2),
                    };
                    if (outlined)
                    {
                        for (int k = 0; k < 8; k++)
                        {
                            Vector2 o = OutlineOffset(k) * d;
                            log?.Text(font, utf8.AsSpan(0, n), new Vector2(x + o.X, y + o.Y), size, 0, outline);
                            Raylib.DrawTextEx(font, s, new Vector2(x + o.X, y + o.Y), size, 0, outline);
                        }
                    }
                    log?.Text(font, utf8.AsSpan(0, n), new Vector2(x, y), size, 0, color);
                    Raylib.DrawTextEx(font, s, new Vector2(x, y), size, 0, color);
                }
            }
            y += advance;
            start = end + 1;
        }
    }

    /// <summary>The longest start of the text that fits the width with an ellipsis after it, cut between text elements.</summary>
    private static string Fitted(Font font, string text, float size, float width)
    {
        if (width <= 0 || Raylib.MeasureTextEx(font, text, size, 0).X <= width) return text;
        int[] starts = System.Globalization.StringInfo.ParseCombiningCharacters(text);
        for (int n = starts.Length - 1; n > 0; n--)
        {
            string cut = text[..starts[n]].TrimEnd() + "\u2026";
            if (Raylib.MeasureTextEx(font, cut, size, 0).X <= width) return cut;
        }
        return "\u2026";
    }

    private static Vector2 OutlineOffset(int k) => k switch
    {
        0 => new Vector2(1, 0),
        1 => new Vector2(-1, 0),
        2 => new Vector2(0, 1),
        3 => new Vector2(0, -1),
        4 => new Vector2(0.7071f, 0.7071f),
        5 => new Vector2(-0.7071f, 0.7071f),
        6 => new Vector2(0.7071f, -0.7071f),
        _ => new Vector2(-0.7071f, -0.7071f),
    };

    /// <summary>The line as NUL-terminated UTF-8 in a buffer kept between frames; its length without the NUL.</summary>
    private int Encode(ReadOnlySpan<char> line)
    {
        int need = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(line, utf8);
        utf8[n] = 0;
        return n;
    }
}
