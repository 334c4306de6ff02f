using System.Buffers;
using System.Runtime.InteropServices;
using Tessera.Engine.Audio;
using Tessera.Engine.Graphics;
using Tessera.Engine.Physics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Scene;

/// <summary>All live nodes and their scripts; runs the lifecycle hooks in order and destroys at frame end.</summary>
public sealed class World
{
    private readonly List<Node> roots = new();
    private readonly Roster<NodeScript> scripts = new();
    // The scripts with a per-frame hook, so a frame walks only those with work (in the order they were added).
    private readonly FrameList updating = new();
    private readonly List<NodeScript> pendingCreate = new();
    // The next of pendingCreate to create: a cursor, since taking each from the front shifts the whole list.
    private int createCursor;
    private readonly List<Node> pendingDestroy = new();
    private readonly List<Node> pendingOff = new();
    private readonly List<NodeScript> frameBuffer = new();
    // The kinds the engine looks up every frame or every touch, so none of them scans the whole world.
    // Sources that were playing at the last step, in the order they started: the others have nothing to advance.
    private readonly List<AudioSource> sounding = new();
    private readonly Roster<UiButton> buttons = new();
    private readonly Roster<UiTextField> textFields = new();
    private readonly Roster<BoxHitArea> hitAreas = new();
    private readonly Roster<CameraView> cameras = new();
    // Scripts that may have become able to start: they came in, or a node above them was switched on or moved.
    private readonly List<NodeScript> startQueue = new();
    private long nextSequence;

    // Why a frame passes a per-frame hook by: its node was seen switched off, it rests until woken, it rests until
    // a frame with input, or it is disabled.
    internal const byte Off = 1;
    internal const byte Resting = 2;
    internal const byte UntilInput = 4;
    internal const byte Disabled = 8;

    internal World(GameEngine engine)
    {
        Engine = engine;
    }

    public GameEngine Engine { get; }

    public IReadOnlyList<Node> Roots => roots;

    // Read by the draw list on every build, without a call through the list's interface.
    internal ReadOnlySpan<Node> RootSpan => CollectionsMarshal.AsSpan(roots);

    /// <summary>How many nodes this world has destroyed so far.</summary>
    internal long DestroyedNodes { get; private set; }

    /// <summary>Every script of the world (live and not yet destroyed), in the order they were added.</summary>
    public IReadOnlyList<NodeScript> Scripts => scripts.Live;

    internal IReadOnlyList<UiButton> Buttons => buttons.Live;

    internal IReadOnlyList<UiTextField> TextFields => textFields.Live;

    internal IReadOnlyList<BoxHitArea> HitAreas => hitAreas.Live;

    internal IReadOnlyList<CameraView> Cameras => cameras.Live;

    /// <summary>Brings a node tree into the world and calls the creation hook of each of its scripts.</summary>
    public Node Spawn(Node root)
    {
        root.Drawn();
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

    /// <summary>Switches the node off once this frame has been drawn, when a destroyed node would go: a pooled copy put
    /// back looks, to the frame, as a destroyed one. Until then it stays switched on.</summary>
    public void SwitchOffAtFrameEnd(Node node)
    {
        if (!node.IsDestroyed && !pendingOff.Contains(node)) pendingOff.Add(node);
    }

    /// <summary>Destroys the node and its subtree now.</summary>
    public void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        DestroyTree(node);
        roots.Remove(node);
        node.DetachFromParent();
    }

    // This node, then its children as they stand once its own scripts have gone.
    private void DestroyTree(Node n)
    {
        IReadOnlyList<NodeScript> own = n.Scripts;
        for (int k = 0; k < own.Count; k++)
        {
            NodeScript s = own[k];
            s.Destroyed();
            if (s.Registered) Unregister(s);
            if (pendingCreate.Count > 0) ForgetPendingCreate(s);
        }
        n.IsDestroyed = true;
        DestroyedNodes++;
        VisitChildren(n, destroy: true);
    }

    // The children as they stand now (a hook may change them), from a pooled array so nothing is left to collect.
    private void VisitChildren(Node n, bool destroy)
    {
        IReadOnlyList<Node> children = n.Children;
        int count = children.Count;
        if (count == 0) return;
        Node[] snapshot = ArrayPool<Node>.Shared.Rent(count);
        for (int k = 0; k < count; k++) snapshot[k] = children[k];
        try
        {
            for (int k = 0; k < count; k++)
            {
                if (destroy) DestroyTree(snapshot[k]);
                else Enter(snapshot[k]);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Node>.Shared.Return(snapshot);
        }
    }

    // The script leaves each list it is on at that list's next read, in one sweep, not one search each.
    private void Unregister(NodeScript script)
    {
        script.Registered = false;
        scripts.Dirty = true;
        if (script.FrameSlot >= 0) updating.Dirty = true;
        switch (script)
        {
            case UiButton:
                buttons.Dirty = true;
                break;
            case UiTextField:
                textFields.Dirty = true;
                break;
            case BoxHitArea:
                hitAreas.Dirty = true;
                break;
            case CameraView:
                cameras.Dirty = true;
                break;
        }
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (NodeScript s in scripts.Live)
        {
            if (s is T t && !s.Node.IsDestroyed) return t;
        }
        return null;
    }

    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (NodeScript s in scripts.Live.ToArray())
        {
            if (s is T t && !s.Node.IsDestroyed) yield return t;
        }
    }

    internal void Register(NodeScript script)
    {
        script.Registered = true;
        script.EnteredWorld(Engine);
        scripts.Items.Add(script);
        pendingCreate.Add(script);
        script.Sequence = nextSequence++;
        QueueStart(script);
        if (NodeScript.HasEveryFrame(script)) updating.Add(script);
        switch (script)
        {
            case UiButton b:
                buttons.Items.Add(b);
                break;
            case UiTextField f:
                textFields.Items.Add(f);
                break;
            case BoxHitArea h:
                hitAreas.Items.Add(h);
                break;
            case CameraView c:
                cameras.Items.Add(c);
                break;
        }
    }

    /// <summary>The source started playing: it is advanced each frame until it stops or leaves the world.</summary>
    internal void StartSounding(AudioSource source)
    {
        if (source.Sounding || !source.Registered) return;
        source.Sounding = true;
        sounding.Add(source);
    }

    /// <summary>Seconds of sound so far: the sum of what the frames moved playing sources on by.</summary>
    internal double SoundTime { get; private set; }

    /// <summary>Moves every playing source on, and lets go of those that stopped, left or keep time on the sound clock.</summary>
    internal void AdvanceAudio(float seconds)
    {
        SoundTime += seconds;
        int kept = 0;
        for (int k = 0; k < sounding.Count; k++)
        {
            AudioSource s = sounding[k];
            if (s.Registered && s.Advance(seconds)) sounding[kept++] = s;
            else s.Sounding = false;
        }
        if (kept < sounding.Count) sounding.RemoveRange(kept, sounding.Count - kept);
    }

    /// <summary>A node was switched on: scripts under it that never started may start now.</summary>
    internal void ActivityRose(Node node)
    {
        IReadOnlyList<NodeScript> own = node.Scripts;
        for (int k = 0; k < own.Count; k++)
        {
            NodeScript s = own[k];
            if (!s.Registered) continue;
            QueueStart(s);
            updating.Show(s);
        }
        IReadOnlyList<Node> children = node.Children;
        for (int k = 0; k < children.Count; k++) ActivityRose(children[k]);
    }

    /// <summary>The script rests, was woken, or was enabled or disabled.</summary>
    internal void SetResting(NodeScript script) => updating.SetResting(script);

    internal void StartAgain(NodeScript script)
    {
        script.Started = false;
        QueueStart(script);
    }

    private void QueueStart(NodeScript script)
    {
        if (script.Started || script.StartQueued) return;
        script.StartQueued = true;
        startQueue.Add(script);
    }

    internal void OnReparent(Node node)
    {
        ActivityRose(node);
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
        if (startQueue.Count == 0) return;
        // Taken first: a script switched on by a first-frame hook starts next frame. Those still switched off leave
        // the queue and come back when a node above them is switched on.
        frameBuffer.Clear();
        frameBuffer.AddRange(startQueue);
        startQueue.Clear();
        foreach (NodeScript s in frameBuffer) s.StartQueued = false;
        // In the order the scripts came into the world.
        if (frameBuffer.Count > 1) frameBuffer.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        foreach (NodeScript s in frameBuffer)
        {
            if (!s.Started && s.Registered && s.CreatedCalled && s.Node.ActiveInHierarchy)
            {
                s.Started = true;
                s.FirstFrame();
            }
        }
    }

    internal void RunFrames(bool onlyKept = false)
    {
        if (updating.Dirty) updating.Sweep();
        // Scripts that come in during the loop wait for the next frame; none leaves the list before the next sweep. A
        // frame with input takes in those resting until one.
        int n = updating.Count;
        Input.InputState input = Engine.Input;
        byte passed = input.TouchCount != 0 || input.AnyPressed ? unchecked((byte)~UntilInput) : byte.MaxValue;
        for (int k = 0; k < n; k++)
        {
            if ((updating.Held[k] & passed) != 0) continue;
            NodeScript s = updating.Items[k];
            Node node = s.Node;
            if (!node.ActiveInHierarchy)
            {
                updating.Held[k] |= Off;
                continue;
            }
            if (onlyKept && !node.Root.KeepAcrossScenes) continue;
            if (s.Started && s.Enabled) s.EveryFrame();
        }
    }

    internal void RunAppPause(bool paused)
    {
        frameBuffer.Clear();
        frameBuffer.AddRange(scripts.Live);
        foreach (NodeScript s in frameBuffer)
        {
            if (s.CreatedCalled && !s.Node.IsDestroyed && s.Node.ActiveInHierarchy) s.AppPause(paused);
        }
    }

    internal void FlushDestroys()
    {
        for (int k = 0; k < pendingOff.Count; k++) pendingOff[k].SetActive(false);
        pendingOff.Clear();
        while (pendingDestroy.Count > 0)
        {
            // A pooled copy: a hook may ask for more destroys while this batch runs.
            int count = pendingDestroy.Count;
            Node[] batch = ArrayPool<Node>.Shared.Rent(count);
            pendingDestroy.CopyTo(batch);
            pendingDestroy.Clear();
            for (int k = 0; k < count; k++) DestroyNow(batch[k]);
            Array.Clear(batch, 0, count);
            ArrayPool<Node>.Shared.Return(batch);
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
        pendingOff.RemoveAll(static n => n.IsDestroyed);
    }

    private void Enter(Node n)
    {
        if (n.World != this)
        {
            n.World = this;
            IReadOnlyList<NodeScript> own = n.Scripts;
            for (int k = 0; k < own.Count; k++)
            {
                if (!own[k].Registered) Register(own[k]);
            }
        }
        VisitChildren(n, destroy: false);
    }

    private void FlushCreates()
    {
        // A creation hook may spawn more, whose own flush then carries on from the same cursor.
        while (createCursor < pendingCreate.Count)
        {
            NodeScript s = pendingCreate[createCursor++];
            if (s.CreatedCalled || s.Node.IsDestroyed) continue;
            s.CreatedCalled = true;
            s.Created();
        }
        pendingCreate.Clear();
        createCursor = 0;
    }

    private void ForgetPendingCreate(NodeScript s)
    {
        int i = pendingCreate.IndexOf(s);
        if (i < 0) return;
        pendingCreate.RemoveAt(i);
        if (i < createCursor) createCursor--;
    }

    /// <summary>
    /// The scripts with a per-frame hook in the order they came in, each with flags of why a frame passes it by without
    /// reading the script or its node: its node was seen switched off (pooled copies put away are most of the list), it
    /// rests, or it is disabled. Only switching a node on or moving it can show a node again, and both clear the first flag of the
    /// scripts under it; only the script itself changes how it rests.
    /// </summary>
    private sealed class FrameList
    {
        public NodeScript[] Items = new NodeScript[32];
        public byte[] Held = new byte[32];
        public int Count;

        /// <summary>A script on the list was destroyed since the last sweep.</summary>
        public bool Dirty;

        public void Add(NodeScript script)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
                Array.Resize(ref Held, Count * 2);
            }
            script.FrameSlot = Count;
            Items[Count] = script;
            Held[Count] = script.Passed;
            Count++;
        }

        public void Show(NodeScript script)
        {
            if (script.FrameSlot >= 0) Held[script.FrameSlot] &= unchecked((byte)~Off);
        }

        public void SetResting(NodeScript script)
        {
            if (script.FrameSlot < 0) return;
            ref byte held = ref Held[script.FrameSlot];
            held = (byte)((held & Off) | script.Passed);
        }

        /// <summary>Drops the destroyed scripts, keeping the order of the others.</summary>
        public void Sweep()
        {
            Dirty = false;
            int kept = 0;
            for (int k = 0; k < Count; k++)
            {
                NodeScript s = Items[k];
                if (!s.Registered)
                {
                    s.FrameSlot = -1;
                    continue;
                }
                s.FrameSlot = kept;
                Items[kept] = s;
                Held[kept] = Held[k];
                kept++;
            }
            Array.Clear(Items, kept, Count - kept);
            Count = kept;
        }
    }

    private sealed class Roster<T> where T : NodeScript
    {
        public readonly List<T> Items = new();

        /// <summary>A script on the list was destroyed since the last sweep.</summary>
        public bool Dirty;

        public List<T> Live
        {
            get
            {
                if (Dirty)
                {
                    Dirty = false;
                    Items.RemoveAll(static s => !s.Registered);
                }
                return Items;
            }
        }
    }
}
