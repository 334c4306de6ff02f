/*
 * Finds the closest box a ray meets by testing the world's hit areas in turn. Cast normalizes the
 * direction, passes over disabled, inactive and off-layer areas, and keeps the smallest distance.
 * Intersect does the geometry, clipping the ray to the box's x range and then its y range.
 */
using System.Numerics;
using Tessera.Engine.Scene;

namespace Tessera.Engine.Physics;

/// <summary>2D ray casts against the box colliders of the live, active nodes.</summary>
public static class RayCaster
{
    /// <summary>The nearest hit along the ray within <paramref name="distance"/> on a layer of <paramref name="layerMask"/>; a ray starting inside a box hits it at distance 0.</summary>
    public static RayHit? Cast(World world, Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        // Normalizing a zero vector would give NaN, so a ray without a direction points up.
        if (direction.LengthSquared() == 0) direction = new Vector2(0, 1);
        Vector2 dir = Vector2.Normalize(direction);
        RayHit? best = null;
        IReadOnlyList<BoxHitArea> areas = world.HitAreas;
        for (int k = 0; k < areas.Count; k++)
        {
            BoxHitArea area = areas[k];
            if (!area.Enabled || !area.Node.ActiveInHierarchy) continue;
            if ((layerMask & (1 << area.Node.Layer)) == 0) continue;
            (Vector2 min, Vector2 max) = area.WorldBox();
            if (!Intersect(origin, dir, min, max, out float t) || t > distance) continue;
            // The comparison is strict, so of two boxes at the same distance the earlier in the
            // list wins.
            if (best == null || t < best.Value.Distance) best = new RayHit(area, origin + (dir * t), t);
        }
        return best;
    }

    private static bool Intersect(Vector2 o, Vector2 d, Vector2 min, Vector2 max, out float t)
    {
        float tMin = 0;
        float tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 2; axis++)
        {
            float oa = axis == 0 ? o.X : o.Y;
            float da = axis == 0 ? d.X : d.Y;
            float lo = axis == 0 ? min.X : min.Y;
            float hi = axis == 0 ? max.X : max.Y;
            // A ray parallel to these two edges never crosses them, so it can only hit if its
            // origin already lies between them.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi)
                {
                    t = 0;
                    return false;
                }
                continue;
            }
            float t1 = (lo - oa) / da;
            float t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // Starting from 0 rejects boxes behind the origin. From (0, 0) along (1, 0), a box
            // with x 2..4 and y -1..1 gives 2.
            tMin = Math.Max(tMin, t1);
            tMax = Math.Min(tMax, t2);
            if (tMin > tMax)
            {
                t = 0;
                return false;
            }
        }
        t = tMin;
        return true;
    }
}
