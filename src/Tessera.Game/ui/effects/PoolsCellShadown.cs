using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>The pool of shadows: free ones wait inactive under the pool; preview ones are listed.</summary>
public sealed class PoolsCellShadown : SceneSingleton<PoolsCellShadown>
{
    public const string Kind = "CellShadown";

    private readonly NodePool<CellShadown> pool = new();

    public Template template = null!;
    public List<CellShadown> pooledObjectsSuggest = new();

    public List<CellShadown> pooledObjects => pool.Free;

    protected override void FirstFrame()
    {
        pooledObjects.Clear();
        pooledObjectsSuggest = new List<CellShadown>();
    }

    public CellShadown? GetObjectForType(string objectType, bool onlyPooled, bool isParent, bool isSuggest)
    {
        if (objectType != template.Name) return null;
        // A free shadow waits under the pool: taken for it, it is moved last in place instead of leaving for the
        // world's roots and coming back, which the preview does for every cell a held piece covers, every move.
        CellShadown? shadow = (isParent ? pool.TakeUnder(Node) : null) ?? pool.Take(template, Node.World!, onlyPooled);
        if (shadow == null) return null;
        if (isParent) shadow.Node.SetParent(Node);
        if (isSuggest) pooledObjectsSuggest.Add(shadow);
        return shadow;
    }

    /// <summary>A shadow made ahead of play, waiting switched off under the pool.</summary>
    public void Stock() => pool.Stock(template, Node);

    public void PoolObject(CellShadown obj, float time)
    {
        if (time == 0)
        {
            PoolObject(obj, false);
            return;
        }
        Engine.Tweens.Delay(time, static s => s.Pool.Return(s.Obj), (Pool: this, Obj: obj));
    }

    // A shadow whose time is up goes when a destroyed one would, and is free for the next wave.
    private void Return(CellShadown obj)
    {
        if (obj.Node.Name != template.Name || obj.Node.IsDestroyed || pooledObjects.Contains(obj)) return;
        pool.PutBackAtFrameEnd(obj, Node.World!);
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

    public void PoolObject() => pool.DestroyFree(Node.World!);
}
