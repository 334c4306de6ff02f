using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Game.Core;
using Tessera.Game.Persistence;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.UI;

/// <summary>The rate popup: rate now, later, never. Offered after every fifth game over of a run.</summary>
public sealed class Rate : SceneSingleton<Rate>
{
    /// <summary>Game overs this run, across scenes.</summary>
    public static int gameOversThisRun;

    public Engine.UI.UiImage imgBG = null!;
    public Node board = null!;
    private bool offerDue;

    public bool IsOpen => imgBG.Node.ActiveSelf;

    /// <summary>Counts a game over; every fifth, while rating is still allowed, makes the offer due.</summary>
    public void CountGameOver()
    {
        gameOversThisRun++;
        offerDue = Data.ALLOW_RATE && gameOversThisRun % 5 == 0;
    }

    /// <summary>Opens the popup if an offer is due; the new-best panel calls this when it closes.</summary>
    public void OfferIfDue()
    {
        if (!offerDue) return;
        offerDue = false;
        SetActive(true);
    }

    public void SetActive(bool isActive)
    {
        Engine.Tweens.Kill(board);
        if (isActive)
        {
            SoundManager.PlaySound("dialog", 0.6f);
            Data.isPauseGame = true;
            imgBG.Node.SetActive(true);
            board.SetUniformScale(0);
            Engine.Tweens.Scale(board, 1, 1f).SetEase(Ease.OutBack);
            return;
        }
        // Over the game-over panel the game stays paused, or the settings button would come back to life.
        if (!Data.isGameOver) Data.isPauseGame = false;
        Engine.Tweens.Scale(board, 0, 1f).SetEase(Ease.InBack).OnComplete(() => imgBG.Node.SetActive(false));
    }

    public void ClickButton(int id)
    {
        if (id is 0 or 1 or 2) Data.ALLOW_RATE = false;
        if (id is 0 or 2)
        {
            Engine.Prefs.SetBool(PrefKeys.Rate, false);
            Engine.Prefs.Flush();
        }
        if (id == 0) Engine.Platform.OpenUrl(GameSettings.Current.StorePage);
        SetActive(false);
    }
}
