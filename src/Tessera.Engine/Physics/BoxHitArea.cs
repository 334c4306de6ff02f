using System.Numerics;
using Tessera.Engine.Scene;

namespace Tessera.Engine.Physics;

/// <summary>An axis-aligned box collider in the node's own units (scaled with the node).</summary>
public sealed class BoxHitArea : NodeScript
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    /// <summary>The box in world units: min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) WorldBox()
    {
        Vector3 c = Node.TransformPoint(new Vector3(Offset, 0));
        Vector3 s = Node.Scale;
        var half = new Vector2(MathF.Abs(Size.X * s.X) / 2, MathF.Abs(Size.Y * s.Y) / 2);
        var centre = new Vector2(c.X, c.Y);
        return (centre - half, centre + half);
    }
}
