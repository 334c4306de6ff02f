namespace Tessera.Engine.Time;

/// <summary>Calls repeated on game time: they follow the time scale and do not run while the application is paused.</summary>
public sealed class RepeatingCalls
{
    private readonly List<RepeatingCall> entries = new();
    private readonly List<RepeatingCall> buffer = new();

    public int Count => entries.Count;

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds, then every <paramref name="interval"/>.</summary>
    public RepeatingCall Repeat(object owner, Action action, float delay, float interval)
    {
        var call = new RepeatingCall(owner, action, delay, Math.Max(interval, 0.0001f));
        entries.Add(call);
        return call;
    }

    /// <summary>Stops every call registered by <paramref name="owner"/>.</summary>
    public void Cancel(object owner)
    {
        foreach (RepeatingCall e in entries)
        {
            if (ReferenceEquals(e.Owner, owner)) e.Cancel();
        }
        entries.RemoveAll(static e => !e.IsPending);
    }

    internal void Step(float gameDelta)
    {
        buffer.Clear();
        buffer.AddRange(entries);
        foreach (RepeatingCall e in buffer)
        {
            if (!e.IsPending) continue;
            e.Remaining -= gameDelta;
            while (e.Remaining <= 0 && e.IsPending)
            {
                e.Remaining += e.Interval;
                e.Action();
            }
        }
        entries.RemoveAll(static e => !e.IsPending);
    }

    internal void CancelDestroyedOwners()
    {
        foreach (RepeatingCall e in entries)
        {
            if (e.Owner is Scene.NodeScript s && s.Node.IsDestroyed) e.Cancel();
        }
        entries.RemoveAll(static e => !e.IsPending);
    }
}
