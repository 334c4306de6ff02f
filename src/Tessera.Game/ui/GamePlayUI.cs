using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;

namespace Tessera.Game.UI;

/// <summary>The score and best counters above the board, and the in-game settings entry.</summary>
public sealed class GamePlayUI : NodeScript
{
    public static GamePlayUI? instance;

    public UiText txtScore = null!;
    public UiText txtBest = null!;
    private int score;
    private int bestScore;
    private object scoreCounter = new();
    private object bestCounter = new();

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
            txtBest.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected override void Created()
    {
        if (!OneInstance.Claim(ref instance, this)) return;
        Score = 0;
        Best = 0;
    }

    public void SetScore(int target) => CountTo(ref scoreCounter, Score, target, v => Score = v);

    public void SetBest(int target) => CountTo(ref bestCounter, Best, target, v => Best = v);

    public void ResetScore()
    {
        int stored = Engine.Prefs.GetInt(Data.KEY_BEST_SCORE, 0);
        bestScore = stored;
        CountTo(ref scoreCounter, Score, 0, v => Score = v);
        CountTo(ref bestCounter, stored, stored, v => Best = v);
    }

    /// <summary>Opens the settings popup unless the game is paused or a transition runs.</summary>
    public void SettingClick()
    {
        if (Data.isPauseGame || Data.isPlayEffect) return;
        Data.isPlayEffect = true;
        Data.idPopup = 1;
        Data.isPauseGame = true;
        Setting.instance?.SetActive(true);
    }

    private void CountTo(ref object key, int from, int to, Action<int> set)
    {
        // Each counter is its own tween target so a new count replaces the running one.
        Engine.Tweens.Kill(key);
        key = new object();
        Engine.Tweens.Count(key, from, to, 2f, set);
    }
}
