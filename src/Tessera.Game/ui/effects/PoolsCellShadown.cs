using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>The pool of shadows: free ones wait inactive under the pool; preview ones are listed.</summary>
public sealed class PoolsCellShadown : NodeScript
{
    public const string Kind = "CellShadown";

    public static PoolsCellShadown? instance;

    public Template template = null!;
    public List<CellShadown> pooledObjects = new();
    public List<CellShadown> pooledObjectsSuggest = new();

    protected override void Created() => instance = this;

    protected override void FirstFrame()
    {
        pooledObjects = new List<CellShadown>();
        pooledObjectsSuggest = new List<CellShadown>();
    }

    public CellShadown? GetObjectForType(string objectType, bool onlyPooled, bool isParent, bool isSuggest)
    {
        if (objectType != template.Name) return null;
        CellShadown shadow;
        if (pooledObjects.Count == 0)
        {
            if (onlyPooled) return null;
            Node n = template.Create();
            Node.World!.Spawn(n);
            shadow = n.Get<CellShadown>()!;
        }
        else
        {
            shadow = pooledObjects[0];
            pooledObjects.RemoveAt(0);
            shadow.Node.SetParent(null);
            shadow.Node.SetActive(true);
        }
        if (isParent) shadow.Node.SetParent(Node);
        if (isSuggest) pooledObjectsSuggest.Add(shadow);
        return shadow;
    }

    public void PoolObject(CellShadown obj, float time)
    {
        if (time == 0)
        {
            PoolObject(obj, false);
            return;
        }
        Engine.Tweens.Delay(time, () => PoolObject(obj, true));
    }

    public void PoolObject(CellShadown obj, bool isDestroy)
    {
        if (obj.Node.Name != template.Name || obj.Node.IsDestroyed) return;
        if (isDestroy)
        {
            Node.World!.Destroy(obj.Node);
            return;
        }
        obj.Node.SetActive(false);
        obj.Node.SetParent(Node);
        if (!pooledObjects.Contains(obj)) pooledObjects.Add(obj);
    }

    public void ResetSuggest()
    {
        foreach (CellShadown s in pooledObjectsSuggest) PoolObject(s, false);
        pooledObjectsSuggest.Clear();
    }

    public void PoolObjectChild()
    {
        foreach (Node child in Node.Children.ToArray())
        {
            if (child.Get<CellShadown>() != null) Node.World!.Destroy(child);
        }
        pooledObjects.Clear();
        pooledObjectsSuggest.Clear();
    }

    public void PoolObject()
    {
        foreach (CellShadown s in pooledObjects) Node.World!.Destroy(s.Node);
        pooledObjects.Clear();
    }
}
