namespace Tessera.Engine.Scene;

/// <summary>Copies of a template kept for reuse: a free copy is handed out again before a new one is made.</summary>
public sealed class NodePool<T> where T : NodeScript
{
    /// <summary>The free copies, oldest first; the owner puts copies back here.</summary>
    public List<T> Free { get; } = new();

    /// <summary>
    /// The oldest free copy, unparented and shown again; with none free, a new copy spawned into the world, unless
    /// <paramref name="onlyPooled"/> (then null).
    /// </summary>
    public T? Take(Template template, World world, bool onlyPooled)
    {
        if (Free.Count == 0)
        {
            if (onlyPooled) return null;
            Node n = template.Create();
            world.Spawn(n);
            return n.Get<T>()!;
        }
        T item = Free[0];
        Free.RemoveAt(0);
        item.Node.SetParent(null);
        item.Node.SetActive(true);
        return item;
    }

    /// <summary>Destroys every free copy (at the end of the frame).</summary>
    public void DestroyFree(World world)
    {
        foreach (T item in Free) world.Destroy(item.Node);
        Free.Clear();
    }
}
