using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>The placement hint breathes gently so the eye finds it.</summary>
public sealed class HintPulse : NodeScript
{
    protected override void FirstFrame()
    {
        SpriteView? view = Node.Get<SpriteView>();
        if (view == null) return;
        view.Tint = Rgba.White.WithAlpha(0.35f);
        Engine.Tweens.Color(view, Rgba.White, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.Yoyo);
    }
}
