using System.Runtime.CompilerServices;
using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Art;

/// <summary>
/// A straight-alpha RGBA8 drawing surface; layers are masks filled with paints, each composited over the last.
/// Pixels stay bytes throughout because fresh memory is what start-up pays for most.
/// </summary>
internal sealed class Canvas
{
    // Big images fill their rows in parallel; small ones are cheaper on one thread.
    private const int parallelPixels = 256 * 256;

    private byte[]? rgba;
    private CanvasClip clip;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        rgba = new byte[width * height * 4];
        clip = new CanvasClip(0, 0, width, height);
    }

    public int Width { get; }

    public int Height { get; }

    public void Fill(Sdf shape, Rgba colour) => Fill(Masks.Hard(shape), Paints.Solid(colour));

    public void Fill(Sdf shape, Paint paint) => Fill(Masks.Hard(shape), paint);

    public void Fill(Mask mask, Rgba colour) => Fill(mask, Paints.Solid(colour));

    /// <summary>
    /// Until the scope is disposed, fills touch only pixels overlapping this rectangle (and any outer one).
    /// Layers that are known to be small say so here, which keeps costly shapes from being evaluated everywhere.
    /// </summary>
    public ClipScope Within(float left, float top, float right, float bottom)
    {
        CanvasClip outer = clip;
        clip = new CanvasClip(
            Math.Max(outer.X0, (int)MathF.Floor(left)), Math.Max(outer.Y0, (int)MathF.Floor(top)),
            Math.Min(outer.X1, (int)MathF.Ceiling(right)), Math.Min(outer.Y1, (int)MathF.Ceiling(bottom)));
        return new ClipScope(() => clip = outer);
    }

    public void Fill(Mask mask, Paint paint)
    {
        byte[] buffer = rgba ?? throw new InvalidOperationException("The canvas was already turned into an image.");
        CanvasClip area = clip;
        if (area.X1 <= area.X0 || area.Y1 <= area.Y0) return;
        int width = Width;

        [MethodImpl(Jit.Hot)]
        void Row(int y)
        {
            float fy = y + 0.5f;
            Span<byte> line = buffer.AsSpan((y * width + area.X0) * 4, (area.X1 - area.X0) * 4);
            float fx = area.X0 + 0.5f;
            for (int i = 0; i < line.Length; i += 4, fx += 1f)
            {
                float cover = mask(fx, fy);
                if (cover <= 0f) continue;
                Rgba c = paint(fx, fy);
                float a = Math.Clamp(c.A * MathF.Min(cover, 1f), 0f, 1f);
                if (a <= 0f) continue;
                byte below = line[i + 3];
                if (a >= 1f || below == 0)
                {
                    line[i] = ToByte(c.R);
                    line[i + 1] = ToByte(c.G);
                    line[i + 2] = ToByte(c.B);
                    line[i + 3] = ToByte(a);
                    continue;
                }
                // Straight-alpha "over": the colour is weighted by each side's share of the result.
                float under = below / 255f * (1f - a);
                float total = a + under;
                float ws = a / total, wd = under / total / 255f;
                line[i] = ToByte(c.R * ws + line[i] * wd);
                line[i + 1] = ToByte(c.G * ws + line[i + 1] * wd);
                line[i + 2] = ToByte(c.B * ws + line[i + 2] * wd);
                line[i + 3] = ToByte(total);
            }
        }

        ForRows(area.Y0, area.Y1, (area.X1 - area.X0) * (area.Y1 - area.Y0), Row);
    }

    /// <summary>
    /// Hands the pixels over as an image; the canvas cannot be drawn on afterwards. Colour bleeds one pixel
    /// into the fully transparent surround so filtered sampling at the edges does not pull in black.
    /// </summary>
    public ArtImage ToImage(string name, int sliceBorder = 0)
    {
        byte[] buffer = rgba ?? throw new InvalidOperationException("The canvas was already turned into an image.");
        rgba = null;
        int width = Width, height = Height;

        // Reads only pixels with alpha and writes only pixels without, so rows can run side by side.
        [MethodImpl(Jit.Hot)]
        void Bleed(int y)
        {
            int y0 = Math.Max(0, y - 1), y1 = Math.Min(height - 1, y + 1);
            for (int x = 0; x < width; x++)
            {
                int p = (y * width + x) * 4;
                if (buffer[p + 3] != 0) continue;
                int x0 = Math.Max(0, x - 1), x1 = Math.Min(width - 1, x + 1);
                int r = 0, g = 0, b = 0, n = 0;
                for (int oy = y0; oy <= y1; oy++)
                {
                    for (int q = (oy * width + x0) * 4, end = (oy * width + x1) * 4; q <= end; q += 4)
                    {
                        if (buffer[q + 3] == 0) continue;
                        r += buffer[q];
                        g += buffer[q + 1];
                        b += buffer[q + 2];
                        n++;
                    }
                }
                if (n == 0) continue;
                buffer[p] = (byte)((r + n / 2) / n);
                buffer[p + 1] = (byte)((g + n / 2) / n);
                buffer[p + 2] = (byte)((b + n / 2) / n);
            }
        }

        ForRows(0, height, width * height, Bleed);
        return new ArtImage(name, width, height, buffer, sliceBorder);
    }

    private static void ForRows(int from, int to, int pixels, Action<int> row)
    {
        if (pixels >= parallelPixels) Parallel.For(from, to, row);
        else for (int y = from; y < to; y++) row(y);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

/// <summary>Restores the clip that was in force before <see cref="Canvas.Within"/>.</summary>
internal readonly struct ClipScope(Action restore) : IDisposable
{
    public void Dispose() => restore();
}

internal readonly record struct CanvasClip(int X0, int Y0, int X1, int Y1);
