using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

/// <summary>Signed distance in pixels from a point to a shape's edge: negative inside, positive outside.</summary>
internal delegate float Sdf(float x, float y);

/// <summary>Distance-field primitives and the ways to combine them. Angles are radians, clockwise on screen.</summary>
internal static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) => [MethodImpl(Jit.Hot)] (x, y) => Length(x - cx, y - cy) - r;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => [MethodImpl(Jit.Hot)] (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        float k0 = Length(dx / rx, dy / ry);
        float k1 = Length(dx / (rx * rx), dy / (ry * ry));
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    };

    /// <summary>A rectangle given by its edges, corners rounded by r.</summary>
    public static Sdf RoundRect(float left, float top, float right, float bottom, float r)
    {
        float cx = (left + right) / 2f, cy = (top + bottom) / 2f;
        float hw = (right - left) / 2f - r, hh = (bottom - top) / 2f - r;
        return [MethodImpl(Jit.Hot)] (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hw, qy = MathF.Abs(y - cy) - hh;
            return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        };
    }

    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => [MethodImpl(Jit.Hot)] (x, y) => Segment(x, y, ax, ay, bx, by) - r;

    /// <summary>Any simple polygon, vertices in either winding.</summary>
    public static Sdf Polygon(params (float X, float Y)[] v)
    {
        if (v.Length < 3) throw new ArgumentException("A polygon needs three vertices.", nameof(v));
        return [MethodImpl(Jit.Hot)] (x, y) =>
        {
            float d = Sq(x - v[0].X) + Sq(y - v[0].Y);
            float s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
                float wx = x - v[i].X, wy = y - v[i].Y;
                float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
                d = MathF.Min(d, Sq(wx - ex * t) + Sq(wy - ey * t));
                bool c1 = y >= v[i].Y, c2 = y < v[j].Y, c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>Vertices of a star with n points; the first point looks along angle.</summary>
    private static (float X, float Y)[] StarPoints(float cx, float cy, float outer, float inner, int n, float angle = -MathF.PI / 2f)
    {
        var pts = new (float X, float Y)[n * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = angle + i * MathF.PI / n;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    public static Sdf Star(float cx, float cy, float outer, float inner, int n, float angle = -MathF.PI / 2f) =>
        Polygon(StarPoints(cx, cy, outer, inner, n, angle));

    /// <summary>A heart about 2·size wide centred on (cx, cy): two round lobes on a square turned 45°.</summary>
    public static Sdf Heart(float cx, float cy, float size)
    {
        // Unit heart: tip at the origin, y up, 1.208 wide and 1.104 tall.
        float k = size / 0.604f;
        return [MethodImpl(Jit.Hot)] (x, y) =>
        {
            float px = MathF.Abs(x - cx) / k, py = (cy - y) / k + 0.552f;
            if (px + py > 1f) return (Length(px - 0.25f, py - 0.75f) - 0.35355339f) * k;
            float t = 0.5f * MathF.Max(px + py, 0f);
            float d = MathF.Sqrt(MathF.Min(Sq(px) + Sq(py - 1f), Sq(px - t) + Sq(py - t)));
            return d * MathF.Sign(px - py) * k;
        };
    }

    /// <summary>
    /// A stroked arc with round caps, sweeping clockwise from start by sweep; the stroke narrows linearly
    /// to endHalfWidth when one is given.
    /// </summary>
    public static Sdf Arc(float cx, float cy, float r, float halfWidth, float start, float sweep, float? endHalfWidth = null)
    {
        float w1 = endHalfWidth ?? halfWidth;
        float ax = cx + r * MathF.Cos(start), ay = cy + r * MathF.Sin(start);
        float bx = cx + r * MathF.Cos(start + sweep), by = cy + r * MathF.Sin(start + sweep);
        return [MethodImpl(Jit.Hot)] (x, y) =>
        {
            float rel = MathF.Atan2(y - cy, x - cx) - start;
            rel -= MathF.Floor(rel / MathF.Tau) * MathF.Tau;
            if (rel <= sweep) return MathF.Abs(Length(x - cx, y - cy) - r) - (halfWidth + (w1 - halfWidth) * rel / sweep);
            return MathF.Min(Length(x - ax, y - ay) - halfWidth, Length(x - bx, y - by) - w1);
        };
    }

    /// <summary>
    /// The wedge swept clockwise from start by sweep (under half a turn), unbounded outwards; intersect it with
    /// a circle for a pie slice. The distance is measured along arcs, which is close to true near the edges.
    /// </summary>
    public static Sdf Sector(float cx, float cy, float start, float sweep) => [MethodImpl(Jit.Hot)] (x, y) =>
    {
        float rel = MathF.Atan2(y - cy, x - cx) - start;
        rel -= MathF.Floor(rel / MathF.Tau) * MathF.Tau;
        float turns = rel <= sweep ? -MathF.Min(rel, sweep - rel) : MathF.Min(rel - sweep, MathF.Tau - rel);
        return turns * Length(x - cx, y - cy);
    };

    public static Sdf Union(params Sdf[] parts) => [MethodImpl(Jit.Hot)] (x, y) =>
    {
        float d = float.MaxValue;
        foreach (Sdf p in parts) d = MathF.Min(d, p(x, y));
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => [MethodImpl(Jit.Hot)] (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Sdf Subtract(Sdf a, Sdf b) => [MethodImpl(Jit.Hot)] (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Grows the shape by d (shrinks when negative); also rounds convex corners.</summary>
    public static Sdf Grow(Sdf a, float d) => [MethodImpl(Jit.Hot)] (x, y) => a(x, y) - d;

    /// <summary>The outline of a shape, halfWidth either side of its edge.</summary>
    public static Sdf Stroke(Sdf a, float halfWidth) => [MethodImpl(Jit.Hot)] (x, y) => MathF.Abs(a(x, y)) - halfWidth;

    public static Sdf Move(Sdf a, float dx, float dy) => [MethodImpl(Jit.Hot)] (x, y) => a(x - dx, y - dy);

    public static Sdf Rotate(Sdf a, float cx, float cy, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return [MethodImpl(Jit.Hot)] (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + dx * c + dy * s, cy - dx * s + dy * c);
        };
    }

    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
        float len2 = ex * ex + ey * ey;
        float t = len2 > 0f ? Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f) : 0f;
        return Length(wx - ex * t, wy - ey * t);
    }

    public static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float Sq(float v) => v * v;
}
