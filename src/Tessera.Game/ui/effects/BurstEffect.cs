using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>A jewel's burst: it flashes up and fades within its life on screen. Bursts are pooled: one taken again
/// plays its three tweens over.</summary>
public sealed class BurstEffect : NodeScript
{
    private SpriteView? view;
    private Tween? grow;
    private Tween? turn;
    private Tween? fade;

    protected override void FirstFrame()
    {
        view ??= Node.Get<SpriteView>();
        if (view == null) return;
        Node.SetUniformScale(0.35f);
        view.Tint = Rgba.White;
        if (grow == null || turn == null || fade == null)
        {
            MakeTweens(view);
            return;
        }
        Engine.Tweens.Replay(grow);
        Engine.Tweens.Replay(turn);
        Engine.Tweens.Replay(fade);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(grow), nameof(turn), nameof(fade))]
    private void MakeTweens(SpriteView shown)
    {
        grow = Engine.Tweens.Scale(Node, 1.25f, 0.45f).SetEase(Ease.OutCubic);
        turn = Engine.Tweens.Rotate(Node, 40, 0.6f);
        fade = Engine.Tweens.Color(shown, Rgba.TransparentWhite, 0.35f).SetDelay(0.25f);
    }

    /// <summary>Made ahead of play: its tweens are built now and stopped before their first step, so its first showing
    /// replays them as every later one does.</summary>
    internal void Prepare()
    {
        view ??= Node.Get<SpriteView>();
        if (view == null) return;
        MakeTweens(view);
        grow.Kill();
        turn.Kill();
        fade.Kill();
    }

    /// <summary>Taken from the pool again: until its next first frame it looks as a new copy does.</summary>
    internal void Reuse()
    {
        Node.LocalScale = Vector3.One;
        Node.LocalAngle = 0;
        if (view != null) view.Tint = Rgba.White;
        StartAgain();
    }
}
