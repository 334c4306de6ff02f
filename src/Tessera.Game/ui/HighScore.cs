using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Engine.Time;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.UI;

/// <summary>The new-best panel, opened above the game-over panel when a game set a new best.</summary>
public sealed class HighScore : SceneSingleton<HighScore>
{
    public Node frame = null!;
    public UiImage shadow = null!;
    public FrameAnimator animation = null!;
    public Node buttonClose = null!;
    public Node caption = null!;
    public Node number = null!;
    public Node buttonShare = null!;
    public UiText txtNumber = null!;
    private int shown;
    private RepeatingCall? ticks;

    public bool IsOpen => frame.ActiveSelf;

    private Node[] Grown => new[] { buttonClose, caption, number, buttonShare };

    /// <summary>Opens with the best to count up to, or closes back to the game-over panel.</summary>
    public void SetActive(bool isActive, int best)
    {
        // A close during the opening must not let the chained grow, count and ticks carry on behind it.
        ticks?.Cancel();
        Engine.Tweens.Kill(this);
        Engine.Tweens.Kill(frame);
        frame.SetUniformScale(1);
        foreach (Node n in Grown)
        {
            Engine.Tweens.Kill(n);
            // That also kills a button's press bounce, whose end is what lets the button be pressed again.
            if (n.Get<ButtonClickEffect>() is { } press) press.isClick = false;
        }
        if (isActive)
        {
            shadow.Node.SetActive(true);
            frame.SetActive(true);
            animation.Play(0, "animation", false);
            foreach (Node n in Grown) n.SetUniformScale(0);
            Engine.Tweens.Scale(buttonClose, 1, 2f).SetEase(Ease.OutBack);
            Engine.Tweens.Scale(caption, 1, 2f).SetEase(Ease.OutBack);
            Engine.Tweens.Scale(number, 1, 2f).SetEase(Ease.OutBack).OnComplete(() =>
            {
                ticks?.Cancel();
                ticks = Ticks.Start(Engine, this);
                Engine.Tweens.Count(this, shown, best, 1f, SetNumber).OnComplete(() =>
                {
                    Engine.Tweens.Scale(buttonShare, 1, 1f).SetEase(Ease.OutBack).OnComplete(() => ticks?.Cancel());
                });
            });
            Data.idPopup = 10;
            return;
        }
        PopBounce.Play(frame).OnComplete(() =>
        {
            foreach (Node n in Grown) n.SetUniformScale(0);
            SetNumber(0);
            frame.SetActive(false);
            shadow.Node.SetActive(false);
        });
        Data.idPopup = 2;
        if (Data.isShowInterstitial) AdsController.instance?.ShowInterstitial();
        else Data.isShowInterstitial = true;
        Rate.instance?.OfferIfDue();
    }

    public void ShareButton() => Share.Start(true);

    private void SetNumber(int v)
    {
        shown = v;
        txtNumber.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
