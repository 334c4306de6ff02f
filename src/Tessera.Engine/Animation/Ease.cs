namespace Tessera.Engine.Animation;

/// <summary>Easing curves. <see cref="Default"/> is what a tween uses unless told otherwise.</summary>
public enum Ease
{
    /// <summary>The default curve: out-quad, a gentle slow-down that suits short UI moves.</summary>
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutSine,
    OutBack,
    InBack,
    OutBounce,
}
