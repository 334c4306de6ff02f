namespace Tessera.Engine.Animation;

/// <summary>Where a tween the engine sets up itself reads and writes its value, so an evaluation goes straight to the
/// target instead of through a getter, a setter and the closure behind them.</summary>
internal enum TweenSlot : byte
{
    /// <summary>The tween's own getter and setter.</summary>
    Delegates,
    Position,
    LocalPosition,
    LocalScale,
    LocalAngle,
    SpriteTint,
    ImageColor,
}
