using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>A jewel's burst: it flashes up and fades within its life on screen. Bursts are pooled: one taken again
/// plays its life over.</summary>
public sealed class BurstEffect : NodeScript
{
    private SpriteView? view;
    private Tween? life;

    protected override void FirstFrame()
    {
        view ??= Node.Get<SpriteView>();
        if (view == null) return;
        Node.SetUniformScale(0.35f);
        view.Tint = Rgba.White;
        if (life == null) life = Engine.Tweens.Play(new Life(Node, view));
        else Engine.Tweens.Replay(life);
    }

    /// <summary>Made ahead of play: its life is built now and stopped before its first step, so its first showing
    /// replays it as every later one does.</summary>
    internal void Prepare()
    {
        view ??= Node.Get<SpriteView>();
        if (view == null) return;
        life = Engine.Tweens.Play(new Life(Node, view));
        life.Kill();
    }

    /// <summary>Taken from the pool again: until its next first frame it looks as a new copy does.</summary>
    internal void Reuse()
    {
        Node.LocalScale = Vector3.One;
        Node.LocalAngle = 0;
        if (view != null) view.Tint = Rgba.White;
        StartAgain();
    }

    /// <summary>
    /// The burst's grow (to 1.25 over 0.45 s, out-cubic), turn (40 degrees over 0.6 s) and fade (to clear over 0.35 s after
    /// 0.25 s) as one tween: they start together, so one object is stepped each frame instead of three. Each value
    /// changes on the same frames, by the same sums, as its own tween of those settings would change it.
    /// </summary>
    private sealed class Life : Tween
    {
        private const float growTime = 0.45f;
        private const float turnTime = 0.6f;
        private const float fadeDelay = 0.25f;
        private const float fadeTime = 0.35f;
        private static readonly Vector3 grown = new(1.25f, 1.25f, 1.25f);
        private const float turned = 40;

        private readonly Node node;
        private readonly SpriteView shown;
        private Vector3 scaleFrom;
        private float angleFrom;
        private Rgba tintFrom;
        private bool growing;
        private bool fadeBegun;

        public Life(Node node, SpriteView shown)
            : base(node)
        {
            this.node = node;
            this.shown = shown;
            // The fade ends with the turn: 0.25 + 0.35 and 0.6 are the same float, so the last step of each is this one's.
            Duration = turnTime;
        }

        protected override void Begin()
        {
            scaleFrom = node.LocalScale;
            angleFrom = node.LocalAngle;
            growing = true;
            fadeBegun = false;
        }

        protected override void Apply(float progress)
        {
            // Its own delay is 0, so the time since its start is each part's time since the burst began.
            float at = Elapsed;
            if (growing)
            {
                node.LocalScale = Vector3.Lerp(scaleFrom, grown, Progress(at, growTime, Ease.OutCubic));
                growing = at < growTime;
            }
            node.LocalAngle = angleFrom + ((turned - angleFrom) * Progress(at, turnTime, Ease.Default));
            // The fade ends on the life's last step, so it never runs on past its end.
            if (at < fadeDelay) return;
            if (!fadeBegun)
            {
                fadeBegun = true;
                tintFrom = shown.Tint;
            }
            shown.Tint = Rgba.Lerp(tintFrom, Rgba.TransparentWhite, Progress(at - fadeDelay, fadeTime, Ease.Default));
        }
    }
}
