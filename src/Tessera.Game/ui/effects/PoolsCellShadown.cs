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
        CollectReturned();
        CellShadown? shadow = pool.Take(template, Node.World!, onlyPooled);
        if (shadow == null) return null;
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
        Engine.Tweens.Delay(time, static s => s.Pool.Return(s.Obj), (Pool: this, Obj: obj));
    }

    // Shadows whose time is up: switched off once the frame is drawn, as a destroyed one would go, then free again.
    private readonly List<CellShadown> returning = new();

    private void Return(CellShadown obj)
    {
        if (obj.Node.Name != template.Name || obj.Node.IsDestroyed) return;
        Node.World!.SwitchOffAtFrameEnd(obj.Node);
        returning.Add(obj);
    }

    private void CollectReturned()
    {
        int waiting = 0;
        for (int k = 0; k < returning.Count; k++)
        {
            CellShadown s = returning[k];
            if (s.Node.ActiveSelf && !s.Node.IsDestroyed) returning[waiting++] = s;
            else PoolObject(s, false);
        }
        returning.RemoveRange(waiting, returning.Count - waiting);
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
        returning.Clear();
    }

    public void PoolObject() => pool.DestroyFree(Node.World!);
}
