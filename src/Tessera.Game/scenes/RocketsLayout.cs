using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.Core.Items;

namespace Tessera.Game.Scenes;

/// <summary>The rocket registry with its two templates, drawn from the shared pictures.</summary>
public static class RocketsLayout
{
    private static readonly Rgba body = Rgba.FromBytes(240, 244, 255);
    private static readonly Rgba nose = Rgba.FromBytes(255, 84, 84);
    private static readonly Rgba flame = Rgba.FromBytes(255, 170, 60);

    public static void Add(World world)
    {
        var node = new Node("PoolsRocket");
        node.Add(new PoolsRocket
        {
            rocketTemplate = new Template("Rocket", () =>
            {
                // Starts at nothing so the laying pops it in.
                var r = new Node("Rocket") { LocalScale = Vector3.Zero };
                Picture(r, Sprites.Glow, Vector3.Zero, new Vector3(0.75f, 0.75f, 1), 0, Rgba.White.WithAlpha(0.55f), 7);
                Body(r, 8);
                r.Add(new Rocket());
                return r;
            }),
            rocketFlyTemplate = new Template("RocketFly", () =>
            {
                var f = new Node("RocketFly");
                Picture(f, Sprites.Glow, new Vector3(0, -0.34f, 0.01f), new Vector3(0.45f, 0.8f, 1), 0, flame.WithAlpha(0.9f), 21);
                Body(f, 22);
                f.Add(new RocketFly());
                return f;
            }),
        });
        world.Spawn(node);
    }

    /// <summary>A small upright rocket: body, nose cone and two fins, about a cell tall.</summary>
    private static void Body(Node root, int order)
    {
        Picture(root, Sprites.Pixel, new Vector3(0, -0.02f, 0), new Vector3(0.16f, 0.34f, 1), 0, body, order);
        // The play icon points right; a quarter turn makes it the nose.
        Picture(root, Sprites.Icon("play"), new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.3f, 1), 90, nose, order);
        Picture(root, Sprites.Pixel, new Vector3(-0.1f, -0.16f, 0), new Vector3(0.08f, 0.14f, 1), 20, nose, order);
        Picture(root, Sprites.Pixel, new Vector3(0.1f, -0.16f, 0), new Vector3(0.08f, 0.14f, 1), -20, nose, order);
    }

    private static void Picture(Node root, Sprite sprite, Vector3 at, Vector3 scale, float angle, Rgba tint, int order)
    {
        var n = new Node(sprite.Name) { LocalPosition = at, LocalScale = scale, LocalAngle = angle };
        n.Add(new SpriteView { Sprite = sprite, Tint = tint, Order = order });
        root.AddChild(n);
    }
}
