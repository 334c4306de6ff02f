using System.Numerics;
using Tessera.Engine.Scene;

namespace Tessera.Engine.Physics;

/// <summary>The first collider a ray met.</summary>
public readonly record struct RayHit(BoxHitArea Area, Vector2 Point, float Distance)
{
    public Node Node => Area.Node;
}
