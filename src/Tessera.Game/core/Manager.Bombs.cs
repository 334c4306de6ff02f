using Tessera.Game.UI;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Core;

/// <summary>The bomb mode's steps of a drop: lay a bomb every sixth drop without a line, then count down.</summary>
public sealed partial class Manager
{
    public void CreateBomb()
    {
        if (Data.idTypeGame != Data.TYPE_BOMB) return;
        countStep++;
        if (countStep < 6 || !Cells.instance!.SetActiveBomb()) return;
        SoundManager.PlaySound("boomActive", 1.0f);
        countStep = 0;
        // The first bomb a player meets: the tips come once it has landed and the move is over.
        if (!Data.isTipBoomb) Engine.Tweens.Delay(0.6f, () => TipController.instance?.Offer(), Node);
    }

    public void CheckBomb()
    {
        if (Data.idTypeGame != Data.TYPE_BOMB || !Cells.instance!.CheckExplose()) return;
        SoundManager.PlaySound("boomBreak", 1.0f);
        SetTxtEnd(true, false);
        Data.isPauseGame = true;
        Engine.Tweens.Delay(1.0f, GameOverFunction, Node);
    }
}
