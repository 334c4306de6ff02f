namespace Tessera.Engine.Time;

/// <summary>A call repeated on game time, as <see cref="RepeatingCalls.Repeat"/> hands it back.</summary>
public sealed class RepeatingCall : IScheduledCall
{
    internal RepeatingCall(object owner, Action action, float delay, float interval)
    {
        Owner = owner;
        Action = action;
        Remaining = delay;
        Interval = interval;
    }

    public object Owner { get; }

    public bool IsPending { get; internal set; } = true;

    internal Action Action { get; }

    internal float Remaining { get; set; }

    internal float Interval { get; }

    public void Cancel() => IsPending = false;
}
