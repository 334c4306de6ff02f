using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>Makes end blocks and remembers them so the game-over flow can remove them all.</summary>
public sealed class PoolsBlockEnd : SceneSingleton<PoolsBlockEnd>
{
    public Template template = null!;
    public List<BlockEndGame> pooledObjects = new();

    protected override void FirstFrame() => pooledObjects = new List<BlockEndGame>();

    public BlockEndGame GetObjectForType()
    {
        BlockEndGame b = template.CreateUnder<BlockEndGame>(Node);
        pooledObjects.Add(b);
        return b;
    }

    public void PoolObject()
    {
        foreach (BlockEndGame b in pooledObjects) Node.World!.Destroy(b.Node);
        pooledObjects.Clear();
    }
}
