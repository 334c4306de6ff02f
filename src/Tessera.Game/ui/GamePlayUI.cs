using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;

namespace Tessera.Game.UI;

/// <summary>The score and best counters above the board, and the in-game settings entry.</summary>
public sealed class GamePlayUI : SceneSingleton<GamePlayUI>
{
    public UiText txtScore = null!;
    public UiText txtBest = null!;
    public UiImage crown = null!;
    public UiText txtHelp = null!;
    public Node helpCaption = null!;
    private CountedText score = null!;
    private CountedText bestScore = null!;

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

    protected override void Claimed()
    {
        score = new CountedText(txtScore);
        bestScore = new CountedText(txtBest);
    }

    public void SetScore(int target) => score.CountTo(Engine, target, 2f);

    public void SetBest(int target) => bestScore.CountTo(Engine, target, 2f);

    public void ResetScore()
    {
        int stored = Engine.Prefs.GetInt(Data.KEY_BEST_SCORE, 0);
        bestScore.Value = stored;
        score.CountTo(Engine, 0, 2f);
        bestScore.CountTo(Engine, stored, 2f);
    }

    /// <summary>The tutorial's caption in place of the best score (a new player has none yet); null puts the best back.</summary>
    public void SetHelpCaption(string? caption)
    {
        bool on = caption != null;
        if (on) txtHelp.Text = caption!;
        helpCaption.SetActive(on);
        txtBest.Node.SetActive(!on);
        crown.Node.SetActive(!on);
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
}
