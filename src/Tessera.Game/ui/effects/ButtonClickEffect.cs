using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Game.Core;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.UI.Effects;

/// <summary>The press of a button: a click, a little bounce, and whether the next return may show an advertisement.</summary>
public sealed class ButtonClickEffect : NodeScript
{
    public bool isClick;
    public bool oneClick;

    /// <summary>Set on buttons that send the player to another application (store page, privacy page, share).</summary>
    public bool isDeniAds;

    /// <summary>Runs the press; false when the press is ignored (a bounce is still running, or a one-time button was used).</summary>
    public bool ClickEffect()
    {
        if (isClick) return false;
        isClick = true;
        SoundManager.PlaySound("btn", 0.6f);
        Engine.Tweens.Scale(Node, 1.1f, 0.2f).SetLoops(2, LoopKind.Yoyo).OnComplete(() =>
        {
            if (!oneClick) isClick = false;
        });
        Data.isAllowShowVideo = !isDeniAds;
        return true;
    }
}
