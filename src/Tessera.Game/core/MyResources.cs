using Tessera.Engine.Graphics;

namespace Tessera.Game.Core;

/// <summary>The shared cell pictures of the game scene.</summary>
public sealed class MyResources : SceneSingleton<MyResources>
{
    public Sprite spriteCellBomb = null!;
    public Sprite spriteNet = null!;
    public Sprite spriteCellTime = null!;
    public Sprite[] spriteCellFront = Array.Empty<Sprite>();

    /// <summary>End labels: 0 no move, 1 time out, 2 bomb.</summary>
    public string[] endsName = Array.Empty<string>();
}
