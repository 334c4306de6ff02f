namespace Tessera.Engine.Scene;

/// <summary>Copies of a template kept for reuse: a free copy is handed out again before a new one is made.</summary>
public sealed class NodePool<T> where T : NodeScript
{
    /// <summary>The free copies, oldest first; the owner puts copies back here, switched off.</summary>
    public List<T> Free { get; } = new();

    /// <summary>
    /// The oldest free copy that is switched off, unparented and shown again; with none, a new copy spawned into the
    /// world, unless <paramref name="onlyPooled"/> (then null).
    /// </summary>
    public T? Take(Template template, World world, bool onlyPooled)
    {
        for (int k = 0; k < Free.Count; k++)
        {
            T item = Free[k];
            // Put back this frame: still on screen until it ends.
            if (item.Node.ActiveSelf || item.Node.IsDestroyed) continue;
            Free.RemoveAt(k);
            item.Node.SetParent(null);
            item.Node.SetActive(true);
            return item;
        }
        if (onlyPooled) return null;
        Node n = template.Create();
        world.Spawn(n);
        return n.Get<T>()!;
    }

    /// <summary>
    /// The oldest free copy that is switched off, shown again last among <paramref name="holder"/>'s children, as a new
    /// copy put under it is; null when none is free. It keeps its local place, scale and turn.
    /// </summary>
    public T? TakeUnder(Node holder)
    {
        for (int k = 0; k < Free.Count; k++)
        {
            T item = Free[k];
            Node n = item.Node;
            if (n.ActiveSelf || n.IsDestroyed) continue;
            Free.RemoveAt(k);
            // Already under it, it is moved in place: it does not leave for the world's roots and come back.
            if (n.Parent == holder) n.MoveLast();
            else n.SetParent(holder, false);
            n.SetActive(true);
            return item;
        }
        return null;
    }

    /// <summary>Makes a copy ahead of its first use: spawned as a new copy is, then switched off and kept under
    /// <paramref name="holder"/>, free for <see cref="Take"/>.</summary>
    public T Stock(Template template, Node holder)
    {
        Node n = template.Create();
        holder.World!.Spawn(n);
        n.SetActive(false);
        n.SetParent(holder, false);
        T item = n.Get<T>()!;
        Free.Add(item);
        return item;
    }

    /// <summary>Puts a copy back: it stays on screen until the frame ends, as a destroyed copy would, then waits
    /// switched off for <see cref="Take"/>.</summary>
    public void PutBackAtFrameEnd(T item, World world)
    {
        world.SwitchOffAtFrameEnd(item.Node);
        Free.Add(item);
    }

    /// <summary>Destroys every free copy (at the end of the frame).</summary>
    public void DestroyFree(World world)
    {
        foreach (T item in Free) world.Destroy(item.Node);
        Free.Clear();
    }
}
