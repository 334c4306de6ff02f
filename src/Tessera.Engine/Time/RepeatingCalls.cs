namespace Tessera.Engine.Time;

/// <summary>Calls repeated on game time: they follow the time scale and do not run while the application is paused.</summary>
public sealed class RepeatingCalls
{
    private readonly List<RepeatingCall> entries = new();
    // Cancelled calls stay in the list, skipped, until the end of the next step: a call cancelled from inside a call
    // then never shifts the ones the step has still to visit, and a frame in which nothing was cancelled sweeps nothing.
    private bool anyCancelled;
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
        var call = new RepeatingCall(this, owner, action, delay, Math.Max(interval, 0.0001f));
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
    }

    internal void Cancelled() => anyCancelled = true;

    internal void Step(float gameDelta)
    {
        // Calls added by a call wait for the next step: only those listed now are visited, and the list only grows
        // until the sweep below.
        int n = entries.Count;
        for (int k = 0; k < n; k++)
        {
            RepeatingCall e = entries[k];
            if (!e.IsPending) continue;
            e.Remaining -= gameDelta;
            while (e.Remaining <= 0 && e.IsPending)
            {
                e.Remaining += e.Interval;
                e.Action();
            }
        }
        if (!anyCancelled) return;
        anyCancelled = false;
        entries.RemoveAll(static e => !e.IsPending);
    }

    /// <summary>Cancels the calls of scripts destroyed since the last look; <paramref name="destroyedNodes"/> is the world's
    /// count of destroyed nodes, so a frame that destroyed nothing looks at no call.</summary>
    internal void CancelDestroyedOwners(long destroyedNodes)
    {
        if (destroyedNodes == destroyedSeen) return;
        destroyedSeen = destroyedNodes;
        foreach (RepeatingCall e in entries)
        {
            if (e.IsPending && e.Owner is Scene.NodeScript s && s.Node.IsDestroyed) e.Cancel();
        }
    }
}
