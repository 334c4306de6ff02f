using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;

namespace Tessera.Engine.Animation;

/// <summary>Animates one value from whatever it is when the tween begins to a fixed end value.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T>? get;
    private readonly Action<T>? set;
    private readonly TweenSlot slot;
    // Null for the kinds the engine mixes itself (float, vectors, colours): a tween on every moving thing runs each frame.
    private readonly Func<T, T, float, T>? lerp;
    private T to;
    private T from;
    private bool hasFrom;

    public ValueTween(object? target, Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp)
        : this(target, get, set, to, duration)
    {
        this.lerp = lerp;
    }

    /// <summary>A tween of a kind the engine mixes itself: float, int (rounded), <see cref="Vector2"/>, <see cref="Vector3"/> or
    /// <see cref="Rgba"/>.</summary>
    internal ValueTween(object? target, Func<T>? get, Action<T> set, T to, float duration)
    {
        Target = target;
        this.get = get;
        this.set = set;
        this.to = to;
        Duration = duration;
        from = default!;
    }

    /// <summary>A tween of one of the target's own values, read and written without delegates.</summary>
    internal ValueTween(object target, TweenSlot slot, T to, float duration)
    {
        Target = target;
        this.slot = slot;
        this.to = to;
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
        if (!hasFrom) from = slot == TweenSlot.Delegates ? get!() : Read();
    }

    protected override void Apply(float progress)
    {
        T value = lerp != null ? lerp(from, to, progress) : Mix(from, to, progress);
        if (slot == TweenSlot.Delegates) set!(value);
        else Write(value);
    }

    // The slot matches the kind it was made with (see Tweens), so each cast is of the kind's own value.
    private T Read() => slot switch
    {
        TweenSlot.Position => (T)(object)((Node)Target!).Position,
        TweenSlot.LocalPosition => (T)(object)((Node)Target!).LocalPosition,
        TweenSlot.LocalScale => (T)(object)((Node)Target!).LocalScale,
        TweenSlot.LocalAngle => (T)(object)((Node)Target!).LocalAngle,
        TweenSlot.SpriteTint => (T)(object)((SpriteView)Target!).Tint,
        TweenSlot.ImageColor => (T)(object)((UiImage)Target!).Color,
        _ => throw new InvalidOperationException($"no slot {slot}"),
    };

    private void Write(T value)
    {
        switch (slot)
        {
            case TweenSlot.Position:
                ((Node)Target!).Position = (Vector3)(object)value!;
                break;
            case TweenSlot.LocalPosition:
                ((Node)Target!).LocalPosition = (Vector3)(object)value!;
                break;
            case TweenSlot.LocalScale:
                ((Node)Target!).LocalScale = (Vector3)(object)value!;
                break;
            case TweenSlot.LocalAngle:
                ((Node)Target!).LocalAngle = (float)(object)value!;
                break;
            case TweenSlot.SpriteTint:
                ((SpriteView)Target!).Tint = (Rgba)(object)value!;
                break;
            case TweenSlot.ImageColor:
                ((UiImage)Target!).Color = (Rgba)(object)value!;
                break;
        }
    }

    // Each branch is settled when the tween's kind is compiled; the sums are those of the kind's own Lerp.
    private static T Mix(T a, T b, float t)
    {
        if (typeof(T) == typeof(float))
        {
            float x = (float)(object)a!;
            return (T)(object)(x + (((float)(object)b! - x) * t));
        }
        if (typeof(T) == typeof(int))
        {
            int x = (int)(object)a!;
            return (T)(object)(int)MathF.Round(x + (((int)(object)b! - x) * t));
        }
        if (typeof(T) == typeof(Vector3)) return (T)(object)Vector3.Lerp((Vector3)(object)a!, (Vector3)(object)b!, t);
        if (typeof(T) == typeof(Vector2)) return (T)(object)Vector2.Lerp((Vector2)(object)a!, (Vector2)(object)b!, t);
        if (typeof(T) == typeof(Rgba)) return (T)(object)Rgba.Lerp((Rgba)(object)a!, (Rgba)(object)b!, t);
        throw new InvalidOperationException($"no mix for {typeof(T)}");
    }
}
