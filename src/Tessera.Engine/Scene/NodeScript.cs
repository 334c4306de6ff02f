namespace Tessera.Engine.Scene;

/// <summary>Behaviour attached to a node; the world calls its hooks.</summary>
public abstract class NodeScript
{
    private Node? node;
    private bool enabled = true;
    // Kept from when the script came into the world: scripts ask for it every frame, and the way there through the node
    // and the world is three reads of objects a frame may not have touched yet.
    private GameEngine? engine;

    /// <summary>The node this script is attached to.</summary>
    public Node Node => node ?? throw new InvalidOperationException("Script is not attached to a node.");

    internal Node? AttachedNode => node;

    /// <summary>The running engine.</summary>
    public GameEngine Engine => engine ?? throw new InvalidOperationException("Script is not in a world.");

    /// <summary>When false, the per-frame hook is not called.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            SetDrawn(ref enabled, value);
            node?.World?.SetResting(this);
        }
    }

    /// <summary>
    /// Stores a value that drawing reads; a change tells the draw list to rebuild, unless the node is not shown, in
    /// which case switching it on will.
    /// </summary>
    private protected void SetDrawn<T>(ref T field, T value) => Node.SetDrawn(node, ref field, value);

    internal bool CreatedCalled { get; set; }

    internal bool Started { get; set; }

    /// <summary>In a world's lists: from when the node enters until it is destroyed.</summary>
    internal bool Registered { get; set; }

    /// <summary>Its place in the order scripts came into the world: first-frame hooks run in that order.</summary>
    internal long Sequence { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>How it rests: 0 for not, else <see cref="World"/>'s rest flags.</summary>
    internal byte Rests { get; private set; }

    /// <summary>Why the per-frame calls leave it out, as far as the script itself says: it rests, or it is disabled.</summary>
    internal byte Passed => (byte)(Rests | (enabled ? 0 : World.Disabled));

    /// <summary>Its place in the world's list of per-frame hooks; -1 when not on it.</summary>
    internal int FrameSlot { get; set; } = -1;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> everyFrame = new();

    /// <summary>Whether the script's type overrides <see cref="EveryFrame"/>; the others never need the per-frame call.</summary>
    internal static bool HasEveryFrame(NodeScript script) =>
        everyFrame.GetOrAdd(script.GetType(), static t =>
            t.GetMethod(nameof(EveryFrame), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)!.DeclaringType != typeof(NodeScript));

    internal void Attach(Node owner) => node = owner;

    internal void EnteredWorld(GameEngine running) => engine = running;

    /// <summary>Once, when the node is spawned into the world.</summary>
    protected internal virtual void Created()
    {
    }

    /// <summary>Runs <see cref="FirstFrame"/> again at the start of a coming frame, once the node is shown: a pooled copy
    /// taken again starts over as a new copy would.</summary>
    public void StartAgain() => Node.World?.StartAgain(this);

    /// <summary>Once, before the first per-frame call.</summary>
    protected internal virtual void FirstFrame()
    {
    }

    /// <summary>Every frame while the node is active.</summary>
    protected internal virtual void EveryFrame()
    {
    }

    /// <summary>
    /// Leaves <see cref="EveryFrame"/> out from now on until <see cref="Wake"/> is called: for a script that has nothing
    /// to do until something it waits for happens, so a frame passes it by without reading it. Switching its node off and
    /// on again does not wake it.
    /// </summary>
    protected void Rest() => SetRest(World.Resting);

    /// <summary>Like <see cref="Rest"/>, but <see cref="EveryFrame"/> still runs in each frame a touch or a key comes
    /// in: for a script that only answers input. The frames without any pass it by without reading it.</summary>
    protected void RestUntilInput() => SetRest(World.UntilInput);

    /// <summary>Puts <see cref="EveryFrame"/> back after <see cref="Rest"/>: from this frame if the script's turn in it is
    /// still to come, else from the next.</summary>
    public void Wake() => SetRest(0);

    private void SetRest(byte rests)
    {
        if (Rests == rests) return;
        Rests = rests;
        node?.World?.SetResting(this);
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void AppPause(bool paused)
    {
    }

    /// <summary>The node is being destroyed.</summary>
    protected internal virtual void Destroyed()
    {
    }
}
