namespace Tessera.Engine.Scene;

/// <summary>All live nodes and their scripts; runs the lifecycle hooks in order and destroys at frame end.</summary>
public sealed class World
{
    private readonly List<Node> roots = new();
    private readonly List<NodeScript> scripts = new();
    // The scripts each hook visits, so a frame walks only those with work (in the order they were added).
    private readonly List<NodeScript> unstarted = new();
    private readonly List<NodeScript> updating = new();
    private readonly List<NodeScript> pendingCreate = new();
    private readonly List<Node> pendingDestroy = new();
    private readonly List<NodeScript> frameBuffer = new();

    internal World(GameEngine engine)
    {
        Engine = engine;
    }

    public GameEngine Engine { get; }

    public IReadOnlyList<Node> Roots => roots;

    /// <summary>Every script of the world (live and not yet destroyed), in the order they were added.</summary>
    public IReadOnlyList<NodeScript> Scripts => scripts;

    /// <summary>Brings a node tree into the world and calls the creation hook of each of its scripts.</summary>
    public Node Spawn(Node root)
    {
        Enter(root);
        if (root.Parent == null && !roots.Contains(root)) roots.Add(root);
        FlushCreates();
        return root;
    }

    /// <summary>Destroys the node and its subtree at the end of the frame.</summary>
    public void Destroy(Node node)
    {
        if (!node.IsDestroyed && !pendingDestroy.Contains(node)) pendingDestroy.Add(node);
    }

    /// <summary>Destroys the node and its subtree now.</summary>
    public void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        foreach (Node n in node.Descendants())
        {
            foreach (NodeScript s in n.Scripts)
            {
                s.Destroyed();
                scripts.Remove(s);
                pendingCreate.Remove(s);
                unstarted.Remove(s);
                if (NodeScript.HasEveryFrame(s)) updating.Remove(s);
            }
            n.IsDestroyed = true;
        }
        roots.Remove(node);
        node.DetachFromParent();
    }

    /// <summary>First script of type T on any live node.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (NodeScript s in scripts)
        {
            if (s is T t && !s.Node.IsDestroyed) return t;
        }
        return null;
    }

    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (NodeScript s in scripts.ToArray())
        {
            if (s is T t && !s.Node.IsDestroyed) yield return t;
        }
    }

    internal void Register(NodeScript script)
    {
        scripts.Add(script);
        pendingCreate.Add(script);
        unstarted.Add(script);
        if (NodeScript.HasEveryFrame(script)) updating.Add(script);
    }

    internal void OnReparent(Node node)
    {
        if (node.Parent == null)
        {
            if (node.World == this && !node.IsDestroyed && !roots.Contains(node)) roots.Add(node);
        }
        else
        {
            roots.Remove(node);
            if (node.World == null && node.Parent.World == this) Spawn(node);
        }
    }

    internal void RunFirstFrames()
    {
        if (unstarted.Count == 0) return;
        frameBuffer.Clear();
        frameBuffer.AddRange(unstarted);
        foreach (NodeScript s in frameBuffer)
        {
            if (!s.Started && s.CreatedCalled && s.Node.ActiveInHierarchy)
            {
                s.Started = true;
                s.FirstFrame();
            }
        }
        unstarted.RemoveAll(static s => s.Started || s.Node.IsDestroyed);
    }

    internal void RunFrames(bool onlyKept = false)
    {
        frameBuffer.Clear();
        frameBuffer.AddRange(updating);
        foreach (NodeScript s in frameBuffer)
        {
            if (onlyKept && !s.Node.Root.KeepAcrossScenes) continue;
            if (s.Started && s.Enabled && !s.Node.IsDestroyed && s.Node.ActiveInHierarchy) s.EveryFrame();
        }
    }

    internal void RunAppPause(bool paused)
    {
        frameBuffer.Clear();
        frameBuffer.AddRange(scripts);
        foreach (NodeScript s in frameBuffer)
        {
            if (s.CreatedCalled && !s.Node.IsDestroyed && s.Node.ActiveInHierarchy) s.AppPause(paused);
        }
    }

    internal void FlushDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            Node[] batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (Node n in batch) DestroyNow(n);
        }
    }

    /// <summary>Destroys every root that does not survive scene changes.</summary>
    internal void ClearScene()
    {
        foreach (Node r in roots.ToArray())
        {
            if (!r.KeepAcrossScenes) DestroyNow(r);
        }
        pendingDestroy.Clear();
    }

    private void Enter(Node node)
    {
        foreach (Node n in node.Descendants())
        {
            if (n.World == this) continue;
            n.World = this;
            foreach (NodeScript s in n.Scripts)
            {
                if (!scripts.Contains(s)) Register(s);
            }
        }
    }

    private void FlushCreates()
    {
        while (pendingCreate.Count > 0)
        {
            NodeScript s = pendingCreate[0];
            pendingCreate.RemoveAt(0);
            if (s.CreatedCalled || s.Node.IsDestroyed) continue;
            s.CreatedCalled = true;
            s.Created();
        }
    }
}
