namespace Tessera.Engine.Time;

/// <summary>Calls repeated on game time: they follow the time scale and do not run while the application is paused.</summary>
public sealed class RepeatingCalls
{
    private readonly List<Entry> entries = new();
    private readonly List<Entry> buffer = new();

    public int Count => entries.Count;

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds, then every <paramref name="interval"/>.</summary>
    public void Repeat(object owner, Action action, float delay, float interval)
    {
        entries.Add(new Entry(owner, action, delay, Math.Max(interval, 0.0001f)));
    }

    /// <summary>Stops every call registered by <paramref name="owner"/>.</summary>
    public void Cancel(object owner) => entries.RemoveAll(e => ReferenceEquals(e.Owner, owner));

    /// <summary>Stops the calls of <paramref name="owner"/> that run <paramref name="action"/>.</summary>
    public void Cancel(object owner, Action action) =>
        entries.RemoveAll(e => ReferenceEquals(e.Owner, owner) && e.Action == action);

    public bool IsScheduled(object owner, Action action) =>
        entries.Exists(e => ReferenceEquals(e.Owner, owner) && e.Action == action);

    internal void Step(float gameDelta)
    {
        buffer.Clear();
        buffer.AddRange(entries);
        foreach (Entry e in buffer)
        {
            if (!entries.Contains(e)) continue;
            e.Remaining -= gameDelta;
            while (e.Remaining <= 0 && entries.Contains(e))
            {
                if (e.Interval <= 0) entries.Remove(e);
                else e.Remaining += e.Interval;
                e.Action();
            }
        }
    }

    internal void CancelDestroyedOwners()
    {
        entries.RemoveAll(static e => e.Owner is Scene.NodeScript s && s.Node.IsDestroyed);
    }

    private sealed class Entry
    {
        public Entry(object owner, Action action, float delay, float interval)
        {
            Owner = owner;
            Action = action;
            Remaining = delay;
            Interval = interval;
        }

        public object Owner { get; }

        public Action Action { get; }

        public float Remaining { get; set; }

        public float Interval { get; }
    }
}
