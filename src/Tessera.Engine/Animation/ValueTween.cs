namespace Tessera.Engine.Animation;

/// <summary>Animates one value from whatever it is when the tween begins to a fixed end value.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> get;
    private readonly Action<T> set;
    private readonly Func<T, T, float, T> lerp;
    private T to;
    private T from;
    private bool hasFrom;

    public ValueTween(object? target, Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp)
    {
        Target = target;
        this.get = get;
        this.set = set;
        this.to = to;
        this.lerp = lerp;
        Duration = duration;
        from = default!;
    }

    /// <summary>Sets the value it ends at: for a tween kept to be replayed towards a new end.</summary>
    public ValueTween<T> To(T value)
    {
        to = value;
        return this;
    }

    /// <summary>Starts from this value instead of the current one.</summary>
    public ValueTween<T> From(T value)
    {
        from = value;
        hasFrom = true;
        return this;
    }

    protected override void Begin()
    {
        if (!hasFrom) from = get();
    }

    protected override void Apply(float progress) => set(lerp(from, to, progress));
}
