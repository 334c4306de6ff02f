using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;

namespace Tessera.Game.UI;

/// <summary>A short line near the bottom of the screen that goes by itself; one for the whole run, over both scenes.</summary>
public sealed class Toast : SceneSingleton<Toast>
{
    public const float Seconds = 2f;

    public Node pill = null!;
    public UiText txt = null!;

    /// <summary>The last line shown this run, or null.</summary>
    public string? LastText { get; private set; }

    // Clear of each scene's buttons and panels: in a game under the panels, over the tray; in the menu over the tagline.
    private static readonly (Vector2 Anchor, Vector2 At) gameSpot = (new Vector2(0.5f, 0f), new Vector2(0, 200));
    private static readonly (Vector2 Anchor, Vector2 At) menuSpot = (new Vector2(0.5f, 1f), new Vector2(0, -216));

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
        Place();
        pill.SetActive(true);
        Enabled = true;
        Engine.Tweens.Kill(pill);
        pill.SetUniformScale(0.8f);
        Engine.Tweens.Scale(pill, 1f, 0.15f).SetEase(Ease.OutBack);
        hideAt = Engine.Clock.RealTime + Seconds;
    }

    // Asleep while no line shows: frames have nothing to do for it then.
    protected override void Claimed() => Enabled = pill.ActiveSelf;

    protected override void EveryFrame()
    {
        if (pill.ActiveSelf && Engine.Clock.RealTime < hideAt)
        {
            // A line shown on the game-over panel stays readable after Home.
            Place();
            return;
        }
        pill.SetActive(false);
        Enabled = false;
    }

    private void Place()
    {
        (Vector2 anchor, Vector2 at) = Manager.instance != null ? gameSpot : menuSpot;
        UiRect rect = pill.Get<UiRect>()!;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = at;
    }
}
