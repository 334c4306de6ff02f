using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop.Rendering;

/// <summary>The part of an axis-aligned sprite inside one mask rectangle, and the texture part that shows there.</summary>
internal static class MaskClip
{
    /// <summary>
    /// False when the sprite misses the mask. A negative size mirrors the sprite on that axis; the source
    /// then has a negative extent, which is how raylib draws a mirrored texture.
    /// </summary>
    public static bool TryClip(Vector2 center, Vector2 size, Vector2 maskMin, Vector2 maskMax, int textureWidth, int textureHeight,
        out Rectangle source, out Rectangle dest)
    {
        source = dest = default;
        if (!Cut(center, size, maskMin, maskMax, out Vector2 min, out Vector2 max, out Vector2 cutMin, out Vector2 cutMax)) return false;
        Vector2 extent = max - min;
        (float sx, float sw) = Span(cutMin.X - min.X, cutMax.X - min.X, extent.X, textureWidth, size.X < 0);
        (float sy, float sh) = Span(cutMin.Y - min.Y, cutMax.Y - min.Y, extent.Y, textureHeight, size.Y < 0);
        source = new Rectangle(sx, sy, sw, sh);
        dest = new Rectangle(cutMin.X, cutMin.Y, cutMax.X - cutMin.X, cutMax.Y - cutMin.Y);
        return true;
    }

    /// <summary>Whether <see cref="TryClip"/> finds any part of the sprite inside the mask.</summary>
    public static bool Overlaps(Vector2 center, Vector2 size, Vector2 maskMin, Vector2 maskMax) => Cut(center, size, maskMin, maskMax, out _, out _, out _, out _);

    private static bool Cut(Vector2 center, Vector2 size, Vector2 maskMin, Vector2 maskMax, out Vector2 min, out Vector2 max, out Vector2 cutMin, out Vector2 cutMax)
    {
        Vector2 half = Vector2.Abs(size) / 2;
        min = center - half;
        max = center + half;
        cutMin = Vector2.Max(min, maskMin);
        cutMax = Vector2.Min(max, maskMax);
        return !(cutMax.X <= cutMin.X || cutMax.Y <= cutMin.Y);
    }

    private static (float Start, float Length) Span(float from, float to, float extent, int texels, bool mirrored)
    {
        float a = from / extent * texels;
        float b = to / extent * texels;
        return mirrored ? (texels - b, -(b - a)) : (a, b - a);
    }
}
