namespace Tessera.Engine.Animation;

/// <summary>The fluent setters of every tween: each hands back the tween as its own type, so a chain can go on with it.</summary>
public static class TweenSetters
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Math.Max(0, seconds);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetLoops<T>(this T tween, int loops, LoopKind kind = LoopKind.Restart) where T : Tween
    {
        tween.Loops = loops == 0 ? 1 : loops;
        tween.LoopKind = kind;
        return tween;
    }

    /// <summary>Counts game time (follows the time scale) instead of real time.</summary>
    public static T UseGameTime<T>(this T tween) where T : Tween
    {
        tween.UsesRealTime = false;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnComplete(action);
        return tween;
    }

    /// <summary>Called after every evaluation.</summary>
    public static T OnStep<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnStep(action);
        return tween;
    }
}
