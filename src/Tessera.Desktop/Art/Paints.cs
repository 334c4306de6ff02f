using System.Runtime.CompilerServices;
using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Art;

/// <summary>The colour a layer puts at (x, y), before its mask is applied.</summary>
internal delegate Rgba Paint(float x, float y);

internal static class Paints
{
    public static Paint Solid(Rgba c) => [MethodImpl(Jit.Hot)] (_, _) => c;

    public static Paint Vertical(float y0, Rgba c0, float y1, Rgba c1) =>
        [MethodImpl(Jit.Hot)] (_, y) => Rgba.Lerp(c0, c1, Math.Clamp((y - y0) / (y1 - y0), 0f, 1f));

    public static Paint Linear(float x0, float y0, float x1, float y1, Rgba c0, Rgba c1)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        return [MethodImpl(Jit.Hot)] (x, y) => Rgba.Lerp(c0, c1, Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0f, 1f));
    }

    public static Paint Radial(float cx, float cy, float r, Rgba inner, Rgba outer) =>
        [MethodImpl(Jit.Hot)] (x, y) => Rgba.Lerp(inner, outer, Math.Clamp(Shapes.Length(x - cx, y - cy) / r, 0f, 1f));

    /// <summary>
    /// Lights a raised edge from the top left: faces turned towards the light go towards white by up to light,
    /// faces turned away go towards black by up to dark.
    /// </summary>
    public static Paint Bevel(Sdf shape, Paint face, float light, float dark) => [MethodImpl(Jit.Hot)] (x, y) =>
    {
        const float h = 0.5f;
        float nx = shape(x + h, y) - shape(x - h, y);
        float ny = shape(x, y + h) - shape(x, y - h);
        float len = Shapes.Length(nx, ny);
        Rgba c = face(x, y);
        if (len < 1e-5f) return c;
        // Light comes from the upper left, a little more from above.
        float lit = -(nx * 0.55f + ny * 0.835f) / len;
        return lit >= 0f ? c.Lighter(lit * light) : c.Darker(-lit * dark);
    };
}
