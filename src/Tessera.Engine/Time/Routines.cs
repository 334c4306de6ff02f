using System.Collections;

namespace Tessera.Engine.Time;

/// <summary>Routines that run across frames. Yield null to wait one frame, <see cref="EndOfFrame"/> to wait until after drawing.</summary>
public sealed class Routines
{
    /// <summary>Yield this to resume after the frame has been drawn.</summary>
    public static readonly object EndOfFrame = new();

    private readonly List<Routine> running = new();
    private readonly List<Routine> buffer = new();

    public int Count => running.Count;

    /// <summary>Starts a routine; its first step runs at once. It stops when it ends, when cancelled or when its owner is destroyed.</summary>
    public Routine Start(object owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        running.Add(r);
        Resume(r);
        return r;
    }

    internal void StepFrame() => StepWhere(endOfFrame: false);

    internal void StepEndOfFrame() => StepWhere(endOfFrame: true);

    private void StepWhere(bool endOfFrame)
    {
        if (running.Count == 0) return;
        buffer.Clear();
        buffer.AddRange(running);
        foreach (Routine r in buffer)
        {
            if (r.Done) continue;
            if (r.Owner is Scene.NodeScript s && s.Node.IsDestroyed)
            {
                r.Done = true;
                continue;
            }
            if (r.WaitsEndOfFrame != endOfFrame) continue;
            if (r.JustStarted)
            {
                r.JustStarted = false;
                continue;
            }
            Resume(r);
        }
        running.RemoveAll(static r => r.Done);
    }

    private static void Resume(Routine r)
    {
        if (!r.Body.MoveNext())
        {
            r.Done = true;
            return;
        }
        r.WaitsEndOfFrame = ReferenceEquals(r.Body.Current, EndOfFrame);
        r.JustStarted = !r.WaitsEndOfFrame && r.FirstResume;
        r.FirstResume = false;
    }
}

/// <summary>A handle on a running routine.</summary>
public sealed class Routine : IScheduledCall
{
    internal Routine(object owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public object Owner { get; }

    public bool Done { get; internal set; }

    public bool IsPending => !Done;

    /// <summary>Stops the routine before its next step.</summary>
    public void Cancel() => Done = true;

    internal IEnumerator Body { get; }

    internal bool WaitsEndOfFrame { get; set; }

    internal bool JustStarted { get; set; }

    internal bool FirstResume { get; set; } = true;
}
