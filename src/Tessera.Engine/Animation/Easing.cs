/*
 * Turns the fraction of a pass that has gone by into eased progress; Tween calls Apply on
 * evaluation, with the fraction already reversed for a backwards yoyo loop.
 */
namespace Tessera.Engine.Animation;

/// <summary>Pure easing functions: t in 0..1 to progress (0 at t = 0, 1 at t = 1).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves leave 0..1: at t = 0.5 OutBack gives about 1.088 and InBack
    /// about -0.088.
    /// </summary>
    private const float backOvershoot = 1.70158f;

    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.Default:
            case Ease.OutQuad:
                return 1 - ((1 - t) * (1 - t));
            case Ease.InOutQuad:
                {
                    // The second half mirrors the first: 0.25 gives 0.125, and 0.75 gives u = 0.5
                    // and so 0.875.
                    float u = (-2 * t) + 2;
                    return t < 0.5f ? 2 * t * t : 1 - (u * u / 2);
                }
            case Ease.OutCubic:
                {
                    // Powers as products: a tween on every moving thing eases each frame. The cube is rounded once, as a
                    // power is.
                    float u = 1 - t;
                    return 1 - (float)((double)u * u * u);
                }
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.OutBack:
                {
                    float u = t - 1;
                    return 1 + (((backOvershoot + 1) * u * u * u) + (backOvershoot * u * u));
                }
            case Ease.InBack:
                return ((backOvershoot + 1) * t * t * t) - (backOvershoot * t * t);
            case Ease.OutBounce:
                return OutBounce(t);
            default:
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        // n equals d * d, so each parabola reaches 1 where the next takes over: at t = 2 / d the
        // second has 0.5 / d left, giving 0.25 + 0.75.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
