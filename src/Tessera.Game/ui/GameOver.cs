using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.Persistence;

namespace Tessera.Game.UI;

/// <summary>The game-over panel: the mode's title, the score and best counting up, and its buttons.</summary>
public sealed class GameOver : NodeScript
{
    public static GameOver? instance;

    public UiText txtScore = null!;
    public UiText txtHighScore = null!;
    public Node frame = null!;
    public UiImage shadow = null!;
    public UiText title = null!;
    public string title88 = "Classic";
    public string title1010 = "10 x 10";
    public string titleBomb = "Bomb";
    public string titleTime = "Time";
    private int score;
    private int bestScore;
    private object scoreCounter = new();
    private object bestCounter = new();
    private readonly object ticks = new();

    public int Score
    {
        get => score;
        set
        {
            score = value;
            txtScore.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public int Best
    {
        get => bestScore;
        set
        {
            bestScore = value;
            txtHighScore.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The panel is on screen.</summary>
    public bool IsOpen => frame.ActiveSelf;

    protected override void Created()
    {
        if (!OneInstance.Claim(ref instance, this)) return;
    }

    /// <summary>Counts the score up in 2 s with a tick every 0.287 s until the count ends.</summary>
    public void SetScore(int target)
    {
        Ticks.Start(Engine, ticks);
        Engine.Tweens.Kill(scoreCounter);
        scoreCounter = new object();
        Engine.Tweens.Count(scoreCounter, Score, target, 2f, v => Score = v).OnComplete(() => Ticks.Stop(Engine, ticks));
    }

    public void SetBest(int target)
    {
        Engine.Tweens.Kill(bestCounter);
        bestCounter = new object();
        Engine.Tweens.Count(bestCounter, Best, target, 2f, v => Best = v);
    }

    /// <summary>Both counters run down to 0, so the next opening counts up from nothing.</summary>
    public void ResetScore()
    {
        CountToZero(ref scoreCounter, Score, v => Score = v);
        CountToZero(ref bestCounter, Best, v => Best = v);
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
        Ticks.Stop(Engine, ticks);
        if (Rate.instance?.IsOpen == true) Rate.instance.SetActive(false);
        SetActive(false, false);
    }

    public void HomeButton() => Setting.GoHome(Manager.instance);

    public void RankButton() => Tessera.Engine.Diagnostics.Log.Info("Leaderboard requested; the score service is not connected in this build");

    public void RateButton()
    {
        // Rated from the panel: the rate popup is not offered again this run either.
        Data.ALLOW_RATE = false;
        Engine.Prefs.SetBool(PrefKeys.Rate, false);
        Engine.Prefs.Flush();
        Engine.Platform.OpenUrl(GameSettings.Current.StorePage);
    }

    public void ShareButton() => Share.Start(false);

    private void CountToZero(ref object key, int from, Action<int> set)
    {
        Engine.Tweens.Kill(key);
        key = new object();
        Engine.Tweens.Count(key, from, 0, 2f, set);
    }
}
