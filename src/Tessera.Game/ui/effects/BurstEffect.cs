using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>A jewel's burst: it flashes up and fades within its life on screen.</summary>
public sealed class BurstEffect : NodeScript
{
    protected override void FirstFrame()
    {
        SpriteView? view = Node.Get<SpriteView>();
        if (view == null) return;
        Node.SetUniformScale(0.35f);
        view.Tint = Rgba.White;
        Engine.Tweens.Scale(Node, 1.25f, 0.45f).SetEase(Ease.OutCubic);
        Engine.Tweens.Rotate(Node, 40, 0.6f);
        Engine.Tweens.Color(view, Rgba.TransparentWhite, 0.35f).SetDelay(0.25f);
    }
}
