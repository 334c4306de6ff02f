using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop.Diagnostics;

/// <summary>
/// Writes every raylib draw call of the window, and the textures and atlases behind them, to a file that a
/// bare raylib program can replay. Only benchmarks turn it on; the renderer checks for null and moves on.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    private readonly BinaryWriter writer;
    private readonly Dictionary<uint, int> textures = new();
    private readonly Dictionary<nint, int> fonts = new();

    /// <summary>The log being written, if any: set before the window opens, so the uploads are in it.</summary>
    public static FrameLog? Active { get; set; }

    public FrameLog(string path)
    {
        writer = new BinaryWriter(new BufferedStream(File.Create(path), 1 << 16));
        writer.Write("TFL1"u8);
    }

    public void AddTexture(Texture2D texture, ReadOnlySpan<byte> rgba, bool mipmaps, TextureFilter filter)
    {
        int index = textures.Count + fonts.Count;
        textures[texture.Id] = index;
        Op(FrameLogOp.Texture);
        writer.Write(index);
        writer.Write(texture.Width);
        writer.Write(texture.Height);
        writer.Write((byte)(mipmaps ? 1 : 0));
        writer.Write((byte)filter);
        writer.Write(rgba.Length);
        writer.Write(rgba);
    }

    /// <summary>A font drawing from a logged texture: its metrics and glyph rectangles.</summary>
    public unsafe void AddFont(Font font)
    {
        int index = textures.Count + fonts.Count;
        fonts[(nint)font.Recs] = index;
        Op(FrameLogOp.Font);
        writer.Write(index);
        writer.Write(textures[font.Texture.Id]);
        writer.Write(font.BaseSize);
        writer.Write(font.GlyphPadding);
        writer.Write(font.GlyphCount);
        for (int k = 0; k < font.GlyphCount; k++)
        {
            GlyphInfo g = font.Glyphs[k];
            writer.Write(g.Value);
            writer.Write(g.OffsetX);
            writer.Write(g.OffsetY);
            writer.Write(g.AdvanceX);
            Write(font.Recs[k]);
        }
    }

    public void ShapesTexture(Texture2D texture, Rectangle source)
    {
        Op(FrameLogOp.ShapesTexture);
        writer.Write(textures[texture.Id]);
        Write(source);
    }

    public void BeginFrame() => Op(FrameLogOp.BeginFrame);

    public void EndFrame() => Op(FrameLogOp.EndFrame);

    public void Clear(Color color)
    {
        Op(FrameLogOp.Clear);
        Write(color);
    }

    public void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        Op(FrameLogOp.TexturePro);
        writer.Write(textures[texture.Id]);
        Write(source);
        Write(dest);
        Write(origin);
        writer.Write(rotation);
        Write(tint);
    }

    public void NinePatch(Texture2D texture, NPatchInfo info, Vector2 translate, float angle, float scale, Rectangle dest, Color tint)
    {
        Op(FrameLogOp.NinePatch);
        writer.Write(textures[texture.Id]);
        Write(info.Source);
        writer.Write(info.Left);
        writer.Write(info.Top);
        writer.Write(info.Right);
        writer.Write(info.Bottom);
        writer.Write((int)info.Layout);
        Write(translate);
        writer.Write(angle);
        writer.Write(scale);
        Write(dest);
        Write(tint);
    }

    public void Rectangle(Rectangle rect, Vector2 origin, float rotation, Color color)
    {
        Op(FrameLogOp.Rectangle);
        Write(rect);
        Write(origin);
        writer.Write(rotation);
        Write(color);
    }

    public void Text(Font font, ReadOnlySpan<byte> text, Vector2 position, float size, float spacing, Color tint)
    {
        Op(FrameLogOp.Text);
        writer.Write(FontIndex(font));
        writer.Write(text.Length);
        writer.Write(text);
        Write(position);
        writer.Write(size);
        writer.Write(spacing);
        Write(tint);
    }

    public void Dispose() => writer.Dispose();

    // Fonts share the atlas texture, so their glyph tables tell them apart. The built-in face is not
    // logged; the replay uses its own.
    private unsafe int FontIndex(Font font) => fonts.TryGetValue((nint)font.Recs, out int index) ? index : -1;

    private void Op(FrameLogOp op) => writer.Write((byte)op);

    private void Write(Color c)
    {
        writer.Write(c.R);
        writer.Write(c.G);
        writer.Write(c.B);
        writer.Write(c.A);
    }

    private void Write(Rectangle r)
    {
        writer.Write(r.X);
        writer.Write(r.Y);
        writer.Write(r.Width);
        writer.Write(r.Height);
    }

    private void Write(Vector2 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
    }
}
