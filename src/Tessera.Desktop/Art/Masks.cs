using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

/// <summary>How much of the pixel centred on (x, y) a layer covers, 0..1.</summary>
internal delegate float Mask(float x, float y);

internal static class Masks
{
    /// <summary>Covers everything (within the canvas clip).</summary>
    public static readonly Mask Full = [MethodImpl(Jit.Hot)] (_, _) => 1f;

    /// <summary>Crisp anti-aliased edge: a one-pixel ramp across the distance field.</summary>
    public static Mask Hard(Sdf s) => [MethodImpl(Jit.Hot)] (x, y) => Math.Clamp(0.5f - s(x, y), 0f, 1f);

    /// <summary>Blurred edge for shadows and glows: ramps from blur inside to blur outside.</summary>
    public static Mask Soft(Sdf s, float blur) => [MethodImpl(Jit.Hot)] (x, y) => 1f - SmoothStep(-blur, blur, s(x, y));

    /// <summary>Inside the shape, strongest at its edge and gone at depth: an inner shadow or rim light.</summary>
    public static Mask Inner(Sdf s, float depth) => [MethodImpl(Jit.Hot)] (x, y) =>
    {
        float d = s(x, y);
        float inside = Math.Clamp(0.5f - d, 0f, 1f);
        if (inside <= 0f) return 0f;
        float t = 1f - Math.Clamp(-d / depth, 0f, 1f);
        return inside * t * t;
    };

    /// <summary>A glow that leaves the edge at full strength and fades to nothing at reach.</summary>
    public static Mask Outer(Sdf s, float reach) => [MethodImpl(Jit.Hot)] (x, y) =>
    {
        float d = s(x, y);
        if (d <= 0f) return 1f;
        float t = 1f - Math.Clamp(d / reach, 0f, 1f);
        return t * t;
    };

    /// <summary>Full at the centre, falling off with the square of the distance to nothing at radius.</summary>
    public static Mask Radial(float cx, float cy, float radius) => [MethodImpl(Jit.Hot)] (x, y) =>
    {
        float t = 1f - Math.Clamp(Shapes.Length(x - cx, y - cy) / radius, 0f, 1f);
        return t * t;
    };

    public static Mask Times(Mask a, Mask b) => [MethodImpl(Jit.Hot)] (x, y) =>
    {
        float m = a(x, y);
        return m <= 0f ? 0f : m * b(x, y);
    };

    public static Mask Times(Mask a, float k) => [MethodImpl(Jit.Hot)] (x, y) => a(x, y) * k;

    public static Mask Invert(Mask a) => [MethodImpl(Jit.Hot)] (x, y) => 1f - a(x, y);

    public static float SmoothStep(float e0, float e1, float v)
    {
        float t = Math.Clamp((v - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
