using Tessera.Engine.Diagnostics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.UI;

/// <summary>The second-chance popup: clear a 5 x 5 square and play on, or end the game.</summary>
public sealed class SaveMe : NodeScript
{
    public static SaveMe? instance;

    public UiImage imageShadow = null!;
    public Node Frame = null!;

    public bool IsOpen => Frame.ActiveSelf;

    protected override void Created()
    {
        if (!OneInstance.Claim(ref instance, this)) return;
    }

    public void Show()
    {
        Manager.PauseClock(true);
        RestartBounce();
        MusicManager? music = MusicManager.instance;
        if (music != null)
        {
            MusicManager.Pause(music.audioSourceBG);
            MusicManager.Play(music.audioSourceSave, 1);
        }
        imageShadow.Node.SetActive(true);
        Frame.SetActive(true);
        PopBounce.Play(Frame);
        Data.idPopup = 7;
    }

    public void Hide()
    {
        Manager.PauseClock(false);
        RestartBounce();
        MusicManager? music = MusicManager.instance;
        if (music != null)
        {
            MusicManager.Pause(music.audioSourceSave);
            MusicManager.Play(music.audioSourceBG, 1);
        }
        PopBounce.Play(Frame).OnComplete(() =>
        {
            imageShadow.Node.SetActive(false);
            Frame.SetActive(false);
        });
        Data.idPopup = 0;
    }

    // A bounce cut short would leave the yoyo returning to the size it was cut at.
    private void RestartBounce()
    {
        Engine.Tweens.Kill(Frame);
        Frame.SetUniformScale(1);
    }

    /// <summary>Take the second chance: with advertising on, after a rewarded advertisement watched to its end (closed early, the popup stays); then the popup closes and the rescue clear runs.</summary>
    public void ButtonOK()
    {
        AdsController? ads = AdsController.instance;
        if (ads == null || ads.AdsOff)
        {
            TakeSecondChance();
            return;
        }
        if (ads.IsRewardedLoaded) ads.ShowRewarded(TakeSecondChance);
        else Log.Info("Second chance: no rewarded advertisement ready yet");
    }

    private void TakeSecondChance()
    {
        if (!IsOpen) return;
        Hide();
        Data.isPauseGame = false;
        Manager.instance?.SaveMeEat();
    }

    public void ButtonNoThank()
    {
        Hide();
        Manager.instance?.SetTxtEnd(true, true);
        Manager.instance?.GameOverFunction();
    }
}
