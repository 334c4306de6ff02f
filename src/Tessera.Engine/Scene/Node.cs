using System.Numerics;
using System.Runtime.InteropServices;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.Scene;

/// <summary>An object of a scene: a transform in a tree, a name, tag and layer, and its scripts.</summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    // Beside each child, whether it is switched on and not destroyed: the draw list passes switched-off children (a
    // pool's idle copies) without reading them.
    private readonly List<bool> childrenOn = new();
    private readonly List<NodeScript> scripts = new();
    // The scripts the draw list reads, in the order they were added: the walk passes the others (behaviours, sounds)
    // without touching them.
    private NodeScript[] drawnScripts = [];
    private Node? parent;
    private bool activeSelf = true;
    private bool destroyed;
    // Whether the node is active in the tree, kept until a change above it. A change marks only the subtree it
    // touches: a marked node's whole subtree is marked too (a node is worked out only after its parent), so the
    // marking stops at the first node already marked.
    private bool activeStale = true;
    private bool cachedActive;
    // The topmost ancestor, kept with the activity: only a move changes it, and a move marks the subtree stale. Setters of
    // what is drawn stamp it on every change, so they need not climb to it each time.
    private Node? cachedRoot;
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localAngle;

    public Node(string name = "Node")
    {
        Name = name;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>Physics layer 0..31 (ray casts filter on it).</summary>
    public int Layer { get; set; }

    /// <summary>The world the node lives in; set when it is spawned.</summary>
    public World? World { get; internal set; }

    public bool IsDestroyed
    {
        get => destroyed;
        internal set
        {
            destroyed = value;
            parent?.ChildSwitched(this);
            ActivityChanged();
        }
    }

    /// <summary>Survives scene changes.</summary>
    public bool KeepAcrossScenes { get; set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetDrawn(this, ref localPosition, value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => SetDrawn(this, ref localScale, value);
    }

    /// <summary>Rotation about the axis facing the viewer, in degrees.</summary>
    public float LocalAngle
    {
        get => localAngle;
        set => SetDrawn(this, ref localAngle, value);
    }

    public Node? Parent => parent;

    /// <summary>The topmost ancestor (this node when it has no parent).</summary>
    public Node Root
    {
        get
        {
            Node n = this;
            while (n.parent != null) n = n.parent;
            return n;
        }
    }

    public IReadOnlyList<Node> Children => children;

    public IReadOnlyList<NodeScript> Scripts => scripts;

    // The draw list's walk reads these every frame: a span is read without a call through the list's interface.
    internal ReadOnlySpan<Node> ChildSpan => CollectionsMarshal.AsSpan(children);

    /// <summary>For each child, whether it is switched on and not destroyed.</summary>
    internal ReadOnlySpan<bool> ChildOnSpan => CollectionsMarshal.AsSpan(childrenOn);

    internal ReadOnlySpan<NodeScript> DrawnScriptSpan => drawnScripts;

    public bool ActiveSelf => activeSelf;

    /// <summary>On a root: the visual count at the last change to anything drawn under it.</summary>
    internal long DrawnStamp { get; private set; }

    /// <summary>Something drawn at or under this node changed: the count moves on and the root is stamped with it.</summary>
    internal void Drawn() => (activeStale ? Root : cachedRoot!).DrawnStamp = VisualEpoch.Advance();

    public bool ActiveInHierarchy
    {
        get
        {
            if (!activeStale) return cachedActive;
            // The parent is worked out first even under a switched-off node, so a node that is not stale never sits
            // under one that is: marking a subtree stale can then stop at the first stale node.
            bool above = parent == null || parent.ActiveInHierarchy;
            cachedActive = activeSelf && !destroyed && above;
            cachedRoot = parent == null ? this : parent.cachedRoot;
            activeStale = false;
            return cachedActive;
        }
    }

    /// <summary>Draw order among siblings: a later sibling index draws later when depth is equal.</summary>
    public int SiblingIndex => parent == null ? 0 : parent.children.IndexOf(this);

    public void SetActive(bool value)
    {
        if (value == activeSelf) return;
        activeSelf = value;
        parent?.ChildSwitched(this);
        ActivityChanged();
        if (value) World?.ActivityRose(this);
    }

    /// <summary>Stores a value the frame draws and, when it changed on a shown node, tells the draw list. A hidden
    /// node changes unseen: switching it on tells the draw list.</summary>
    internal static void SetDrawn<T>(Node? node, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (node != null && node.ActiveInHierarchy) node.Drawn();
    }

    private void ActivityChanged()
    {
        MarkActivityStale();
        Drawn();
    }

    private void MarkActivityStale()
    {
        if (activeStale) return;
        activeStale = true;
        for (int k = 0; k < children.Count; k++) children[k].MarkActivityStale();
    }

    /// <summary>Re-parents, keeping the world position when <paramref name="keepWorld"/> is true.</summary>
    public void SetParent(Node? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        Vector3 world = Position;
        Vector3 worldScale = Scale;
        float worldAngle = Angle;
        // The root it leaves loses what it drew.
        Drawn();
        parent?.RemoveChild(this);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            newParent.childrenOn.Add(activeSelf && !destroyed);
        }
        ActivityChanged();
        (World ?? newParent?.World)?.OnReparent(this);
        if (keepWorld)
        {
            Position = world;
            Vector3 ps = newParent?.Scale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            LocalAngle = worldAngle - (newParent?.Angle ?? 0);
        }
    }

    /// <summary>Adds a child and returns it (for fluent building).</summary>
    public Node AddChild(Node child, bool keepWorld = false)
    {
        child.SetParent(this, keepWorld);
        return child;
    }

    public Node? FindChild(string name)
    {
        foreach (Node c in children)
        {
            if (c.Name == name) return c;
        }
        return null;
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => parent == null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World scale (product of the scales up the tree).</summary>
    public Vector3 Scale => parent == null ? LocalScale : parent.Scale * LocalScale;

    /// <summary>World angle in degrees.</summary>
    public float Angle => parent == null ? LocalAngle : parent.Angle + LocalAngle;

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 s = local * LocalScale;
        Vector3 r = Rotate(s, LocalAngle);
        Vector3 p = LocalPosition + r;
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = parent == null ? world : parent.InverseTransformPoint(world);
        Vector3 d = Rotate(p - LocalPosition, -LocalAngle);
        return new Vector3(Div(d.X, LocalScale.X), Div(d.Y, LocalScale.Y), Div(d.Z, LocalScale.Z));
    }

    public void SetUniformScale(float s) => LocalScale = new Vector3(s, s, s);

    public T Add<T>(T script) where T : NodeScript
    {
        script.Attach(this);
        scripts.Add(script);
        if (DrawList.Reads(script)) drawnScripts = [.. drawnScripts, script];
        Drawn();
        if (World != null)
        {
            World.Register(script);
            World.Spawn(this);
        }
        return script;
    }

    public T Add<T>() where T : NodeScript, new() => Add(new T());

    public T? Get<T>() where T : class
    {
        foreach (NodeScript s in scripts)
        {
            if (s is T t) return t;
        }
        return null;
    }

    public T? GetInChildren<T>() where T : class
    {
        T? own = Get<T>();
        if (own != null) return own;
        foreach (Node c in children)
        {
            T? found = c.GetInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Moves the node after its siblings, where a child added now would go: a pool's copy taken again draws
    /// over the others as a new one would, without leaving its parent and coming back through the world's roots.</summary>
    internal void MoveLast()
    {
        if (parent == null) return;
        int k = parent.IndexOfChild(this);
        int last = parent.children.Count - 1;
        if (k == last) return;
        bool on = parent.childrenOn[k];
        parent.children.RemoveAt(k);
        parent.childrenOn.RemoveAt(k);
        parent.children.Add(this);
        parent.childrenOn.Add(on);
        Drawn();
    }

    internal void DetachFromParent()
    {
        Drawn();
        parent?.RemoveChild(this);
        parent = null;
        ActivityChanged();
    }

    private int IndexOfChild(Node child)
    {
        ReadOnlySpan<Node> all = ChildSpan;
        for (int k = 0; k < all.Length; k++)
        {
            if (ReferenceEquals(all[k], child)) return k;
        }
        return -1;
    }

    private void RemoveChild(Node child)
    {
        int k = IndexOfChild(child);
        if (k < 0) return;
        children.RemoveAt(k);
        childrenOn.RemoveAt(k);
    }

    private void ChildSwitched(Node child)
    {
        int k = IndexOfChild(child);
        if (k >= 0) childrenOn[k] = child.activeSelf && !child.destroyed;
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0) return v;
        float rad = degrees * MathF.PI / 180f;
        float c = MathF.Cos(rad);
        float s = MathF.Sin(rad);
        return new Vector3((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c), v.Z);
    }

    public override string ToString() => Name;
}
