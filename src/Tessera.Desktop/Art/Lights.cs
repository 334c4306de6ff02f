using System.Runtime.CompilerServices;
using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Art;

/// <summary>Glows and shines that are mostly alpha.</summary>
internal static class Lights
{
    private const int rayCount = 14;

    /// <summary>A diagonal band for sweeping shines: alpha 0.5 on its centre line, none at its edges.</summary>
    public static ArtImage Shine()
    {
        var c = new Canvas(256, 512);
        const float halfWidth = 60f;
        Mask band = [MethodImpl(Jit.Hot)] (x, y) =>
        {
            float centre = 192f - y * 0.25f;
            float t = Math.Clamp(MathF.Abs(x - centre) / halfWidth, 0f, 1f);
            float k = MathF.Cos(t * MathF.PI / 2f);
            return 0.5f * k * k;
        };
        c.Fill(band, Rgba.White);
        return c.ToImage("light");
    }

    public static ArtImage StarBurst()
    {
        const int size = 512;
        const float cx = size / 2f, cy = size / 2f;
        var c = new Canvas(size, size);
        // Broad rays with thin ones between them, fading out towards the edge.
        Mask rays = [MethodImpl(Jit.Hot)] (x, y) =>
        {
            float r = Shapes.Length(x - cx, y - cy);
            float fade = 1f - Masks.SmoothStep(30f, 250f, r);
            if (fade <= 0f) return 0f;
            float phase = MathF.Atan2(y - cy, x - cx) / MathF.Tau * rayCount;
            float broad = Ray(phase, 0.2f, r) * 0.85f;
            float thin = Ray(phase + 0.5f, 0.05f, r) * 0.55f;
            return (broad + thin - broad * thin) * fade * fade;
        };
        c.Fill(rays, Paints.Radial(cx, cy, 230f, Palette.Gold.Lighter(0.25f), Rgba.Hex(0xFF9A1E)));
        c.Fill(Masks.Times(Masks.Radial(cx, cy, 150f), 0.85f), Palette.Gold.Lighter(0.4f));
        // A bright core hides where the rays converge.
        using (c.Within(cx - 76f, cy - 76f, cx + 76f, cy + 76f))
            c.Fill(Masks.Soft(Shapes.Circle(cx, cy, 34f), 40f), Palette.Gold.Lighter(0.75f));
        return c.ToImage("star_burst");
    }

    /// <summary>Coverage of a ray at radius r, halfWidth measured as a fraction of the gap between rays, with a one-pixel edge.</summary>
    private static float Ray(float phase, float halfWidth, float r)
    {
        float d = MathF.Abs(phase - MathF.Round(phase));
        return Math.Clamp(0.5f - (d - halfWidth) * MathF.Tau / rayCount * r, 0f, 1f);
    }

    public static ArtImage Glow()
    {
        var c = new Canvas(128, 128);
        Mask falloff = [MethodImpl(Jit.Hot)] (x, y) => 1f - Masks.SmoothStep(0f, 62f, Shapes.Length(x - 64f, y - 64f));
        c.Fill(falloff, Rgba.White);
        return c.ToImage("glow");
    }

    public static ArtImage Pixel()
    {
        var c = new Canvas(4, 4);
        c.Fill(Masks.Full, Rgba.White);
        return c.ToImage("pixel");
    }
}
