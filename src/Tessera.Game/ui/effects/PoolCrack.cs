using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>The pool of crack effects: free ones are kept for reuse, handed-out ones are listed.</summary>
public sealed class PoolCrack : NodeScript
{
    public static PoolCrack? instance;

    public Template template = null!;
    public List<CrackController> pooledObjects = new();
    public List<CrackController> currentObjects = new();

    protected override void Created() => instance = this;

    protected override void FirstFrame()
    {
        pooledObjects = new List<CrackController>();
        currentObjects = new List<CrackController>();
    }

    public CrackController? GetObjectForType(bool onlyPooled, bool isParent)
    {
        CrackController crack;
        if (pooledObjects.Count == 0)
        {
            if (onlyPooled) return null;
            Node n = template.Create();
            Node.World!.Spawn(n);
            crack = n.Get<CrackController>()!;
        }
        else
        {
            crack = pooledObjects[0];
            pooledObjects.RemoveAt(0);
            crack.Node.SetParent(null);
            crack.Node.SetActive(true);
        }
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
        currentObjects.Clear();
    }

    public void PoolObject()
    {
        foreach (CrackController c in pooledObjects) Node.World!.Destroy(c.Node);
        pooledObjects.Clear();
    }
}
