using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;

namespace Tessera.Game.UI;

/// <summary>A short line near the bottom of the screen that goes by itself; one for the whole run, over both scenes.</summary>
public sealed class Toast : SceneSingleton<Toast>
{
    public const float Seconds = 2f;

    public Node pill = null!;
    public UiText txt = null!;

    /// <summary>The last line shown this run, or null.</summary>
    public string? LastText { get; private set; }

    // On the real-time clock, not a tween: leaving a scene stops every tween, and the toast must still go.
    private double hideAt;

    public bool IsShowing => pill.ActiveSelf;

    protected override bool KeptAcrossScenes => true;

    public static void Show(string text) => instance?.ShowText(text);

    public void ShowText(string text)
    {
        LastText = text;
        txt.Text = text;
        // As wide as the line needs, within the screen.
        float width = Math.Clamp((text.Length * 17) + 110, 260, 680);
        pill.Get<UiRect>()!.Size = new Vector2(width, pill.Get<UiRect>()!.Size.Y);
        txt.Node.Get<UiRect>()!.Size = new Vector2(width - 30, txt.Node.Get<UiRect>()!.Size.Y);
        pill.SetActive(true);
        Engine.Tweens.Kill(pill);
        pill.SetUniformScale(0.8f);
        Engine.Tweens.Scale(pill, 1f, 0.15f).SetEase(Ease.OutBack);
        hideAt = Engine.Clock.RealTime + Seconds;
    }

    protected override void EveryFrame()
    {
        if (pill.ActiveSelf && Engine.Clock.RealTime >= hideAt) pill.SetActive(false);
    }
}
