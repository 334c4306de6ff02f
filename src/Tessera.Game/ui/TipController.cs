using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;
using Tessera.Game.Persistence;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.UI;

/// <summary>The tips popup: what the time mode's bonuses and the bomb mode's bombs do.</summary>
public sealed class TipController : SceneSingleton<TipController>
{
    public Node frame = null!;
    public UiImage blackImage = null!;
    public UiImage icon = null!;
    public UiText txt = null!;
    public Sprite bombIcon = null!;
    public Sprite timeIcon = null!;
    public string bombTxt = "";
    public string timeTxt = "";

    // Set when opening paused the game, so closing does not resume a game that something else stopped.
    private bool pausedGame;
    private bool closing;

    public bool IsOpen => frame.ActiveSelf;

    protected override void FirstFrame()
    {
        if (Data.idTypeGame == Data.TYPE_TIME)
        {
            icon.Sprite = timeIcon;
            txt.Text = timeTxt;
        }
        else if (Data.idTypeGame == Data.TYPE_BOMB)
        {
            icon.Sprite = bombIcon;
            txt.Text = bombTxt;
        }
    }

    public void SetActive(bool isActive)
    {
        if (isActive)
        {
            closing = false;
            blackImage.Node.SetActive(true);
            frame.SetActive(true);
            PopBounce.Play(frame);
            Data.idPopup = 11;
            pausedGame = !Data.isPauseGame;
            Data.isPauseGame = true;
            if (Data.idTypeGame == Data.TYPE_TIME)
            {
                Data.isTipTime = true;
                Engine.Prefs.SetBool(PrefKeys.TipTime, true);
            }
            else if (Data.idTypeGame == Data.TYPE_BOMB)
            {
                Data.isTipBoomb = true;
                Engine.Prefs.SetBool(PrefKeys.TipBomb, true);
            }
            Engine.Prefs.Flush();
            Manager.PauseClock(true);
            return;
        }
        if (!IsOpen || closing) return;
        closing = true;
        // The clock goes on at once; its first tick comes 2 s later.
        Manager.PauseClock(false);
        if (pausedGame) Data.isPauseGame = false;
        pausedGame = false;
        PopBounce.Play(frame).OnComplete(() =>
        {
            if (!closing) return;
            closing = false;
            blackImage.Node.SetActive(false);
            frame.SetActive(false);
            Data.idPopup = 0;
        });
    }

    /// <summary>Opens the tips unless another popup or the end of the game is on screen.</summary>
    public void Offer()
    {
        if ((IsOpen && !closing) || Data.idPopup != 0 || Data.isGameOver || Data.isPauseGame || Data.isPlayEffect) return;
        SetActive(true);
    }
}
