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
        Vector2 half = Vector2.Abs(size) / 2;
        Vector2 min = center - half;
        Vector2 max = center + half;
        Vector2 cutMin = Vector2.Max(min, maskMin);
        Vector2 cutMax = Vector2.Min(max, maskMax);
        if (cutMax.X <= cutMin.X || cutMax.Y <= cutMin.Y) return false;
        Vector2 extent = max - min;
        (float sx, float sw) = Span(cutMin.X - min.X, cutMax.X - min.X, extent.X, textureWidth, size.X < 0);
        (float sy, float sh) = Span(cutMin.Y - min.Y, cutMax.Y - min.Y, extent.Y, textureHeight, size.Y < 0);
        source = new Rectangle(sx, sy, sw, sh);
        dest = new Rectangle(cutMin.X, cutMin.Y, cutMax.X - cutMin.X, cutMax.Y - cutMin.Y);
        return true;
    }

    private static (float Start, float Length) Span(float from, float to, float extent, int texels, bool mirrored)
    {
        float a = from / extent * texels;
        float b = to / extent * texels;
        return mirrored ? (texels - b, -(b - a)) : (a, b - a);
    }
}
