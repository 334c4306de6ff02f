using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Engine.Time;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.Online;
using Tessera.Game.Persistence;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.UI;

/// <summary>The game-over panel: the mode's title, the score and best counting up, and its buttons.</summary>
public sealed class GameOver : SceneSingleton<GameOver>
{
    public UiText txtScore = null!;
    public UiText txtHighScore = null!;
    public Node frame = null!;
    public UiImage shadow = null!;
    public UiText title = null!;
    public string title88 = "Classic";
    public string title1010 = "10 x 10";
    public string titleBomb = "Bomb";
    public string titleTime = "Time";
    private CountedText score = null!;
    private CountedText bestScore = null!;
    private RepeatingCall? ticks;

    public int Score
    {
        get => score.Value;
        set => score.Value = value;
    }

    public int Best
    {
        get => bestScore.Value;
        set => bestScore.Value = value;
    }

    /// <summary>The panel is on screen.</summary>
    public bool IsOpen => frame.ActiveSelf;

    protected override void Claimed()
    {
        score = new CountedText(txtScore);
        bestScore = new CountedText(txtHighScore);
    }

    /// <summary>Counts the score up in 2 s with a tick every 0.287 s until the count ends.</summary>
    public void SetScore(int target)
    {
        ticks?.Cancel();
        ticks = Ticks.During(Engine, this, score.CountTo(Engine, target, 2f));
    }

    public void SetBest(int target)
    {
        bestScore.CountTo(Engine, target, 2f);
    }

    /// <summary>Both counters run down to 0, so the next opening counts up from nothing.</summary>
    public void ResetScore()
    {
        // The count down is the same tween as the count up: the ticks that followed that one stop here.
        ticks?.Cancel();
        score.CountTo(Engine, 0, 2f);
        bestScore.CountTo(Engine, 0, 2f);
    }

    public void SetActive(bool isActive, bool isHigh)
    {
        // A bounce cut short would leave the yoyo returning to the size it was cut at.
        Engine.Tweens.Kill(frame);
        frame.SetUniformScale(1);
        if (isActive)
        {
            title.Text = Data.idTypeGame switch
            {
                Data.TYPE_BOMB => titleBomb,
                Data.TYPE_1010 => title1010,
                Data.TYPE_TIME => titleTime,
                _ => title88,
            };
            shadow.Node.SetActive(true);
            frame.SetActive(true);
            PopBounce.Play(frame);
            if (!isHigh)
            {
                if (Data.isShowInterstitial) AdsController.instance?.ShowInterstitial();
                else Data.isShowInterstitial = true;
            }
            return;
        }
        PopBounce.Play(frame).OnComplete(() =>
        {
            frame.SetActive(false);
            shadow.Node.SetActive(false);
        });
    }

    public void ReSetButton()
    {
        Manager.instance?.RePlayButton();
        Data.isPauseGame = false;
        Data.isPlayEffect = false;
        Data.idPopup = 0;
        ticks?.Cancel();
        if (Rate.instance?.IsOpen == true) Rate.instance.SetActive(false);
        SetActive(false, false);
    }

    public void HomeButton() => Setting.GoHome(Engine, Manager.instance);

    public void RankButton() => DataServer.Request(2);

    public void RateButton()
    {
        // Rated from the panel: the rate popup is not offered again this run either.
        Data.ALLOW_RATE = false;
        Engine.Prefs.SetBool(PrefKeys.Rate, false);
        Engine.Prefs.Flush();
        Engine.Platform.OpenUrl(GameSettings.Current.StorePage);
    }

    public void ShareButton() => Share.Start(false);
}
