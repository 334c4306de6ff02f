using Tessera.Engine.Time;

namespace Tessera.Engine.Animation;

/// <summary>
/// A call after a delay in real time. It lives on the tween timeline, so completing, killing or destroying the target
/// of the animations it sequences treats it with them.
/// </summary>
public sealed class DelayedCall : Tween, IScheduledCall
{
    internal DelayedCall(float seconds, Action action, object? target)
    {
        Target = target;
        this.SetDelay(seconds);
        AddOnComplete(action);
    }

    public bool IsPending => IsActive;

    public void Cancel() => Kill();

    protected override void Apply(float progress)
    {
    }
}
