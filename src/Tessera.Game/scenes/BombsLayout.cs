/*
 * Builds the node that owns the bomb pool and hangs it on the given board. The pool gets a
 * template, and each bomb is built only when that template runs BuildBomb.
 */
using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.Core;
using Tessera.Game.Core.Items;

namespace Tessera.Game.Scenes;

/// <summary>The bomb registry, riding on the board so its bombs come and go with it, and the bomb template.</summary>
public static class BombsLayout
{
    public static void Add(Node board)
    {
        var registry = new Node("PoolsBomb");
        registry.Add(new PoolsBomb { template = new Template("Bomb", BuildBomb) });
        board.AddChild(registry);
    }

    private static Node BuildBomb()
    {
        // Picture and count are siblings under the root, so the picture's half scale does not
        // shrink the number; order 8 draws the number over the picture's 7.
        var bomb = new Node("Bomb");
        bomb.SetUniformScale(Data.scaleBlockTypeGame);
        var picture = new Node("Picture") { LocalScale = new Vector3(0.5f, 0.5f, 1) };
        picture.Add(new SpriteView { Sprite = Sprites.Mode("bomb"), Order = 7 });
        bomb.AddChild(picture);
        var count = new Node("Count") { LocalPosition = new Vector3(0, -0.06f, -0.05f) };
        TextView text = count.Add(new TextView { FontSize = 0.36f, Color = Rgba.White, Outline = Rgba.FromBytes(90, 20, 20), Order = 8 });
        bomb.AddChild(count);
        bomb.Add(new Bomb { txtCount = text });
        return bomb;
    }
}
