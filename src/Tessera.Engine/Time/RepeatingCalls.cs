namespace Tessera.Engine.Time;

/// <summary>Calls repeated on game time: they follow the time scale and do not run while the application is paused.</summary>
public sealed class RepeatingCalls
{
    private readonly List<RepeatingCall> entries = new();
    private readonly List<RepeatingCall> buffer = new();
    private long destroyedSeen;

    /// <summary>The calls still pending.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (RepeatingCall e in entries)
            {
                if (e.IsPending) n++;
            }
            return n;
        }
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds, then every <paramref name="interval"/>.</summary>
    public RepeatingCall Repeat(object owner, Action action, float delay, float interval)
    {
        var call = new RepeatingCall(owner, action, delay, Math.Max(interval, 0.0001f));
        entries.Add(call);
        // Its owner may be gone already: the next end of frame looks again.
        destroyedSeen = -1;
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
        if (entries.Count == 0) return;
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

    /// <summary>Cancels the calls of scripts destroyed since the last look; <paramref name="destroyedNodes"/> is the world's
    /// count of destroyed nodes, so a frame that destroyed nothing looks at no call.</summary>
    internal void CancelDestroyedOwners(long destroyedNodes)
    {
        if (destroyedNodes == destroyedSeen) return;
        destroyedSeen = destroyedNodes;
        bool cancelled = false;
        foreach (RepeatingCall e in entries)
        {
            if (e.Owner is not Scene.NodeScript s || !s.Node.IsDestroyed) continue;
            e.Cancel();
            cancelled = true;
        }
        // Calls cancelled through their handles go at the next step's sweep; Step skips them till then.
        if (cancelled) entries.RemoveAll(static e => !e.IsPending);
    }
}
