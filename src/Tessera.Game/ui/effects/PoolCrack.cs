/*
 * Hands out crack effects one at a time and takes them back all together. GetObjectForType lists
 * each crack it gives out in currentObjects; PoolObject(bool) empties that list, either destroying
 * the cracks or hiding them for reuse. PoolObject() destroys the free ones.
 */
using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>The pool of crack effects: free ones are kept for reuse, handed-out ones are listed.</summary>
public sealed class PoolCrack : SceneSingleton<PoolCrack>
{
    private readonly NodePool<CrackController> pool = new();

    public Template template = null!;
    public List<CrackController> currentObjects = new();

    public List<CrackController> pooledObjects => pool.Free;

    protected override void FirstFrame()
    {
        pooledObjects.Clear();
        currentObjects = new List<CrackController>();
    }

    public CrackController? GetObjectForType(bool onlyPooled, bool isParent)
    {
        CrackController? crack = pool.Take(template, Node.World!, onlyPooled);
        if (crack == null) return null;
        if (isParent) crack.Node.SetParent(Node);
        currentObjects.Add(crack);
        return crack;
    }

    public void PoolObject(bool isDestroy)
    {
        if (currentObjects.Count == 0) return;
        foreach (CrackController c in currentObjects)
        {
            if (isDestroy)
            {
                Node.World!.Destroy(c.Node);
            }
            else
            {
                c.Node.SetActive(false);
                pooledObjects.Add(c);
            }
        }
        // Emptied after the loop, because changing a list while it is enumerated throws. A crack
        // left listed would be put back a second time by the next call.
        currentObjects.Clear();
    }

    public void PoolObject() => pool.DestroyFree(Node.World!);
}
