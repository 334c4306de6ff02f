using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Game.Ads;
using Tessera.Game.Core.Items;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Core;

/// <summary>The end of a game: the end label, the game-over sequence and the second chance.</summary>
public sealed partial class Manager
{
    private bool secondChanceUsed;
    private int rescueRow;
    private int rescueColumn;

    /// <summary>An end label is shown or the game is over: nothing more is offered in this game.</summary>
    private bool IsEnding => Data.isGameOver || spriteEnd.Node.ActiveSelf;

    /// <summary>Shows (with a pulse 0.5 s later) or pulses away the end label.</summary>
    public void SetTxtEnd(bool isActive, bool isNoMove)
    {
        Node label = spriteEnd.Node;
        if (isActive)
        {
            int index = isNoMove || Data.idTypeGame == Data.TYPE_CLASSIC || Data.idTypeGame == Data.TYPE_1010 ? 0
                : Data.idTypeGame == Data.TYPE_TIME ? 1 : 2;
            EndLabel.Show(label, MyResources.instance!.endsName[index]);
            Engine.Tweens.Scale(label, 2f, 0.2f).SetLoops(2, LoopKind.Yoyo).SetDelay(0.5f);
        }
        else
        {
            Engine.Tweens.Scale(label, 2f, 0.2f).SetLoops(2, LoopKind.Yoyo).OnComplete(() => label.SetActive(false));
        }
    }

    /// <summary>No piece fits: once per game the second chance is offered when its square has something to clear.</summary>
    private void NoMoveLeft()
    {
        // The game is ending (a bomb went off, the clock ran out) and the game-over flow is already on its way.
        if (IsEnding) return;
        Cells board = Cells.instance!;
        if (!secondChanceUsed && SaveMe.instance != null)
        {
            int top = Data.MATRIX_N - 6;
            rescueRow = Engine.Random.Next(0, top + 1);
            rescueColumn = Engine.Random.Next(0, top + 1);
            // With advertising on, the second chance is a rewarded advertisement: none loaded, none offered.
            if (board.HasFilledCell(rescueRow, rescueColumn) && (AdsController.instance is not { } ads || ads.AdsOff || ads.IsRewardedLoaded))
            {
                secondChanceUsed = true;
                Data.isPauseGame = true;
                SaveMe.instance.Show();
                return;
            }
        }
        SetTxtEnd(true, true);
        GameOverFunction();
    }

    /// <summary>The game-over sequence: store the best, drop the saved game, grey the board, then the panel.</summary>
    public void GameOverFunction()
    {
        PauseClock(true);
        SoundManager.PlaySound("over", 0.6f);
        Data.isPauseGame = true;
        Data.isGameOver = true;
        GameOver.instance?.ResetScore();
        // Both changes in one write, at once: the frame waits on the disk only once.
        Engine.Prefs.SetInt(Data.KEY_BEST_SCORE, bestScore);
        Engine.Prefs.DeleteKey(Data.KEY_GAME_DATA);
        Engine.Prefs.Flush();
        // A hint from the last check would otherwise wait for the next game's board.
        Cells.instance!.ResetUnique();
        Cells.instance.GameOverEffect();
        PoolsRocket.instance?.PoolObject();
        PoolCrack.instance?.PoolObject();
        PoolsBomb.instance?.PoolObject();
        PoolsCellShadown.instance?.PoolObject();
        PoolAddTime.instance?.PoolObject();
        Engine.Tweens.Delay(2.5f, () =>
        {
            SetTxtEnd(false, false);
            SoundManager.PlaySound("Up", 0.6f);
            Engine.Tweens.MoveY(board, 12f, 0.5f).SetEase(Ease.InBack);
            Engine.Tweens.MoveY(bot, -8f, 0.5f).SetEase(Ease.InBack).OnComplete(ShowResult);
        }, Node);
    }

    private void ShowResult()
    {
        AdsController.instance?.ShowInterstitial();
        ResetBlock();
        PoolsBlockEnd.instance?.PoolObject();
        Data.idPopup = 2;
        GameOver.instance?.SetActive(true, isHighScore);
        EffectScore();
        Rate.instance?.CountGameOver();
        // The rate offer waits for the new-best panel, which makes it when it closes.
        if (isHighScore) HighScore.instance?.SetActive(true, bestScore);
        else Rate.instance?.OfferIfDue();
    }

    /// <summary>The rescue clear of the chosen 5 x 5 square.</summary>
    public void SaveMeEat() => Cells.instance!.EatCellsSaveMe(rescueRow, rescueColumn);

    /// <summary>Starts the game-over panel's counters: the score with ticks, the best beside it.</summary>
    public void EffectScore()
    {
        GameOver.instance?.SetScore(score);
        GameOver.instance?.SetBest(bestScore);
    }
}
