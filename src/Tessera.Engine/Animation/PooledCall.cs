namespace Tessera.Engine.Animation;

/// <summary>A delayed call with its argument that goes back to its pool once it has left the running list.</summary>
internal sealed class PooledCall<T> : Tween
{
    private readonly Stack<PooledCall<T>> pool;
    private Action<T>? action;
    private T state = default!;

    internal PooledCall(Stack<PooledCall<T>> pool)
    {
        this.pool = pool;
        AddOnComplete(Fire);
    }

    internal void Set(float seconds, Action<T> call, T argument, object? target)
    {
        Rewind();
        Target = target;
        this.SetDelay(seconds);
        action = call;
        state = argument;
    }

    private void Fire() => action?.Invoke(state);

    internal override void Released()
    {
        // Whatever the state holds is let go with it.
        action = null;
        state = default!;
        Target = null;
        pool.Push(this);
    }

    protected override void Apply(float progress)
    {
    }
}
