using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Game.Core;
using Tessera.Game.Persistence;

namespace Tessera.Game.UI;

/// <summary>The rate popup: rate now, later, never. Offered after every fifth game over of a run.</summary>
public sealed class Rate : NodeScript
{
    public static Rate? instance;

    /// <summary>Game overs this run, across scenes.</summary>
    public static int gameOversThisRun;

    public Tessera.Engine.UI.UiImage imgBG = null!;
    public Node board = null!;

    public bool IsOpen => imgBG.Node.ActiveSelf;

    protected override void Created()
    {
        if (!OneInstance.Claim(ref instance, this)) return;
    }

    /// <summary>Counts a game over and opens the popup on every fifth while rating is still allowed.</summary>
    public void OfferAfterGameOver()
    {
        gameOversThisRun++;
        if (Data.ALLOW_RATE && gameOversThisRun % 5 == 0) SetActive(true);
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
        Data.isPauseGame = false;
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
