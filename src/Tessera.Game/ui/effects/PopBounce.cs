using Tessera.Engine.Animation;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>Popups open and close with a scale to 1.1 and back over 0.4 s.</summary>
public static class PopBounce
{
    public static Tween Play(Node frame) =>
        frame.World!.Engine.Tweens.Scale(frame, 1.1f, 0.2f).SetLoops(2, LoopKind.Yoyo);
}
