using Tessera.Engine.Animation;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.UI;

/// <summary>The second-chance popup: clear a 5 x 5 square and play on, or end the game.</summary>
public sealed class SaveMe : SceneSingleton<SaveMe>
{
    public UiImage imageShadow = null!;
    public Node Frame = null!;

    public bool IsOpen => Frame.ActiveSelf;

    public void Show()
    {
        Manager.PauseClock(true);
        RestartBounce();
        SwapMusic(toSecondChance: true);
        imageShadow.Node.SetActive(true);
        Frame.SetActive(true);
        PopBounce.Play(Frame);
        Data.idPopup = 7;
    }

    public void Hide()
    {
        Manager.PauseClock(false);
        RestartBounce();
        SwapMusic(toSecondChance: false);
        PopBounce.Play(Frame).OnComplete(() =>
        {
            imageShadow.Node.SetActive(false);
            Frame.SetActive(false);
        });
        Data.idPopup = 0;
    }

    /// <summary>The second-chance music takes over from the background music while the popup is open, and back.</summary>
    private static void SwapMusic(bool toSecondChance)
    {
        if (MusicManager.instance is not { } music) return;
        MusicManager.Pause(toSecondChance ? music.audioSourceBG : music.audioSourceSave);
        MusicManager.Play(toSecondChance ? music.audioSourceSave : music.audioSourceBG, 1);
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
