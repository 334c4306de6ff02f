/*
 * Holds the countdown and cancelled state of one repeated call, which RepeatingCalls steps, runs
 * and removes once it is no longer pending.
 */
namespace Tessera.Engine.Time;

/// <summary>A call repeated on game time, as <see cref="RepeatingCalls.Repeat"/> hands it back.</summary>
public sealed class RepeatingCall : IScheduledCall
{
    private readonly RepeatingCalls list;

    internal RepeatingCall(RepeatingCalls list, object owner, Action action, float delay, float interval)
    {
        this.list = list;
        Owner = owner;
        Action = action;
        Remaining = delay;
        Interval = interval;
    }

    public object Owner { get; }

    public bool IsPending { get; private set; } = true;

    internal Action Action { get; }

    /// <summary>
    /// Game seconds until the next run; the step adds Interval instead of resetting, so overshoot
    /// carries over: 0.1 less a 0.25 frame plus 0.5 leaves 0.35.
    /// </summary>
    internal float Remaining { get; set; }

    internal float Interval { get; }

    public void Cancel()
    {
        if (!IsPending) return;
        IsPending = false;
        list.Cancelled();
    }
}
