using Tessera.Engine.Animation;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>Steps a skeletal animation at 24 frames per second, carrying the remainder to the next step.</summary>
public sealed class CustomSkeleton : NodeScript
{
    public FrameAnimator? animation;
    public float timeInterval = 1f / 24f;
    public float deltaTime;

    /// <summary>False for the interface variant, which leaves the animation's own update running.</summary>
    public bool ownsUpdate = true;

    protected override void FirstFrame()
    {
        animation ??= Node.Get<FrameAnimator>();
        if (animation != null && ownsUpdate) animation.SelfUpdate = false;
        ManualUpdate();
    }

    protected override void EveryFrame()
    {
        deltaTime += Engine.Clock.DeltaTime;
        if (deltaTime >= timeInterval) ManualUpdate();
    }

    public void ManualUpdate()
    {
        animation?.Advance(deltaTime);
        animation?.ApplyPose();
        deltaTime -= timeInterval;
    }
}
