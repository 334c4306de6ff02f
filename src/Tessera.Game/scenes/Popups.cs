/*
 * Builds the popups as hidden node trees, each driven by its own component. Every popup method
 * makes a dimming layer and a frame, creates the component with references to them, wires the
 * buttons to it through closures, attaches it to the canvas and finally switches the popup off.
 * The component sits on the canvas rather than on the frame, so hiding the frame does not
 * deactivate the node that carries it. Panel supplies the common frame and InkIcon recolours
 * icons, while AddTipsButton adds a button that reaches the tips popup through its static
 * instance.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;
using Tessera.Game.UI;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Scenes;

/// <summary>The popups of the interface, shared by both scenes where they appear in both.</summary>
public static class Popups
{
    public static readonly Rgba PanelInk = Rgba.FromBytes(70, 52, 120);

    public static void AddSaveMe(Node canvas)
    {
        UiImage dim = Widgets.Dim(canvas, "SaveMeDim");
        Node frame = Panel(canvas, "SaveMeFrame", new Vector2(560, 660), "Second chance");
        // Has to exist before the buttons, whose handlers capture it; the same order holds in the
        // other popups.
        var saveMe = new SaveMe { imageShadow = dim, Frame = frame };
        Widgets.Image(frame, "Rays", Widgets.Center, new Vector2(0, 130), new Vector2(300, 300), Sprites.StarBurst, Rgba.White.WithAlpha(0.7f));
        Widgets.Image(frame, "Glow", Widgets.Center, new Vector2(0, 130), new Vector2(150, 150), Sprites.Mode("classic"));
        Widgets.Text(frame, "Offer", Widgets.Center, new Vector2(0, -20), new Vector2(480, 60), "Clear a 5 x 5 square", 36, PanelInk);
        Widgets.Text(frame, "Offer2", Widgets.Center, new Vector2(0, -64), new Vector2(480, 50), "and keep playing?", 32, PanelInk);
        // Stays pressable after the first press, unlike the mode buttons of the menu, so ButtonOK
        // may be called more than once.
        Widgets.Button(frame, "saveme_ok", Widgets.Center, new Vector2(0, -160), new Vector2(380, 96), Sprites.Button("green"), () => saveMe.ButtonOK(), "Yes!", Sprites.Icon("play"), oneClick: false);
        // The refusal is bare text without a button picture, so it is put together by hand from a
        // text, a click effect and a UiButton.
        Node no = Widgets.Rect(frame, "saveme_no", Widgets.Center, new Vector2(0, -256), new Vector2(300, 56));
        no.Add(new UiText { Text = "No, thanks", FontSize = 32, Color = Rgba.FromBytes(112, 98, 150) });
        ButtonClickEffect noEffect = no.Add(new ButtonClickEffect());
        no.Add(new UiButton { ScriptName = "saveme_no" }).OnClick(() =>
        {
            // ClickEffect both plays its part and decides: when it returns false the press is
            // dropped and the offer stays as it was.
            if (noEffect.ClickEffect()) saveMe.ButtonNoThank();
        });
        canvas.Add(saveMe);
        frame.SetActive(false);
    }

    public static void AddGameOver(Node canvas)
    {
        UiImage dim = Widgets.Dim(canvas, "GameOverDim");
        // The empty heading makes Panel skip its ribbon. This popup builds its own below, because
        // the title's UiText must be kept and handed to GameOver, and Panel does not return the
        // one it makes.
        Node frame = Panel(canvas, "GameOverFrame", new Vector2(600, 820), "");
        Node ribbon = Widgets.Rect(frame, "TitleRibbon", Widgets.Top, new Vector2(0, 0), new Vector2(520, 128));
        ribbon.Add(new UiImage { Sprite = Sprites.Ribbon, Slice = 56 });
        UiText title = Widgets.Text(ribbon, "Title", Widgets.Center, new Vector2(0, 8), new Vector2(480, 80), "Classic", 52, Rgba.White, Rgba.FromBytes(120, 40, 20));
        Widgets.Text(frame, "ScoreCaption", Widgets.Center, new Vector2(0, 230), new Vector2(400, 50), "SCORE", 34, Rgba.FromBytes(140, 120, 190));
        UiText score = Widgets.Text(frame, "ScoreValue", Widgets.Center, new Vector2(0, 150), new Vector2(500, 120), "0", 110, PanelInk);
        // The best score is a row inside a pill reaching from -180 to 180: the crown covers -145
        // to -95 and the value's box -90 to 150. A wider value box would run into the crown, as it
        // grows both ways from 30.
        Widgets.Image(frame, "BestBack", Widgets.Center, new Vector2(0, 40), new Vector2(360, 76), Sprites.Button("purple"), Rgba.White, 44);
        Widgets.Image(frame, "BestCrown", Widgets.Center, new Vector2(-120, 44), new Vector2(50, 50), Sprites.Icon("crown"), Widgets.Gold);
        UiText best = Widgets.Text(frame, "BestValue", Widgets.Center, new Vector2(30, 44), new Vector2(240, 64), "0", 46, Rgba.White);
        // The four titles repeat the captions of the menu's mode buttons as separate literals, so
        // a renamed mode has to be changed in both places.
        var panel = new GameOver { txtScore = score, txtHighScore = best, frame = frame, shadow = dim, title = title, title88 = "Classic", title1010 = "10 x 10", titleBomb = "Bomb", titleTime = "Time" };
        Widgets.Button(frame, "replay", Widgets.Center, new Vector2(0, -100), new Vector2(420, 110), Sprites.Button("green"), () => panel.ReSetButton(), "Play again", Sprites.Icon("replay"), fontSize: 44);
        // Four buttons 112 wide stand 130 apart, leaving gaps of 18 and placing the outer edges at
        // 251, inside the frame's half width of 300. Rate and share deny advertisements as they do
        // in the menu.
        InkIcon(Widgets.Button(frame, "home", Widgets.Center, new Vector2(-195, -260), new Vector2(112, 112), Sprites.ButtonRound, () => panel.HomeButton(), icon: Sprites.Icon("home"), oneClick: true));
        InkIcon(Widgets.Button(frame, "rank", Widgets.Center, new Vector2(-65, -260), new Vector2(112, 112), Sprites.ButtonRound, () => panel.RankButton(), icon: Sprites.Icon("rank")));
        InkIcon(Widgets.Button(frame, "rate", Widgets.Center, new Vector2(65, -260), new Vector2(112, 112), Sprites.ButtonRound, () => panel.RateButton(), icon: Sprites.Icon("rate"), denyAds: true));
        InkIcon(Widgets.Button(frame, "share", Widgets.Center, new Vector2(195, -260), new Vector2(112, 112), Sprites.ButtonRound, () => panel.ShareButton(), icon: Sprites.Icon("share"), denyAds: true));
        canvas.Add(panel);
        frame.SetActive(false);
    }

    public static void AddHighScore(Node canvas)
    {
        // Darker than the other dims: the game-over panel waits underneath and should not compete.
        UiImage dim = Widgets.Dim(canvas, "HighScoreDim");
        dim.Color = Rgba.FromBytes(10, 8, 30, 228);
        Node frame = Widgets.Rect(canvas, "HighScoreFrame", Widgets.Center, new Vector2(0, 60), new Vector2(640, 900));
        // One shared centre for rays, glow, crown and sparkles, so that the whole group moves
        // together when this is changed.
        var crownAt = new Vector2(0, 250);
        // Rays and glow begin at alpha 0, crown and sparkles at scale 0. These match what the clip
        // sets at t = 0, so nothing flashes up before the animation starts.
        UiImage rays = Widgets.Image(frame, "Rays", Widgets.Center, crownAt, new Vector2(780, 780), Sprites.StarBurst, Rgba.White.WithAlpha(0));
        UiImage glow = Widgets.Image(frame, "Glow", Widgets.Center, crownAt, new Vector2(440, 440), Sprites.Glow, Widgets.Gold.WithAlpha(0));
        Node crown = Widgets.Image(frame, "Crown", Widgets.Center, crownAt, new Vector2(200, 200), Sprites.Icon("crown"), Widgets.Gold).Node;
        crown.SetUniformScale(0);
        // Around the crown and clear of the caption below it.
        Vector2[] sparkleAt = { new(0, 190), new(-175, 105), new(175, 105), new(-215, -45), new(215, -45) };
        var sparkles = new Node[sparkleAt.Length];
        for (int k = 0; k < sparkles.Length; k++)
        {
            // Mirrored pairs share size and colour.
            float size = k == 0 ? 58 : k < 3 ? 40 : 50;
            sparkles[k] = Widgets.Image(frame, "Sparkle" + k, Widgets.Center, crownAt + sparkleAt[k], new Vector2(size, size), Sprites.Icon("rate"), k is 1 or 2 ? Rgba.White : Widgets.Gold).Node;
            sparkles[k].SetUniformScale(0);
        }
        var animation = frame.Add(new FrameAnimator());
        // Every value is computed from t alone and nothing accumulates, so the clip can be
        // replayed from the start without resetting the nodes. The lambda holds on to these very
        // nodes and ignores its node argument.
        animation.AddClip(new FrameClip("animation", 1.6f, (node, t) =>
        {
            float k = Math.Min(1, t / 0.6f);
            rays.Color = Rgba.White.WithAlpha(0.9f * k);
            glow.Color = Widgets.Gold.WithAlpha(0.75f * k);
            rays.Node.LocalAngle = t * 25;
            // OutBack swells a little past full size before settling at 1, which it reaches at t =
            // 0.8; the Min holds it there.
            crown.SetUniformScale(Easing.Apply(Ease.OutBack, Math.Min(1, t / 0.8f)));
            for (int s = 0; s < sparkles.Length; s++)
            {
                // Each sparkle starts 0.12 after the one before and takes 0.4. Sparkle 2 starts at
                // 0.59, so at t = 0.79 local is 0.5 and its angle 45. The last, sparkle 4, ends at
                // 0.35 + 0.48 + 0.4 = 1.23, within the clip's 1.6; with this spacing up to eight
                // sparkles would finish in time.
                float local = Math.Clamp((t - 0.35f - (0.12f * s)) / 0.4f, 0, 1);
                sparkles[s].SetUniformScale(Easing.Apply(Ease.OutBack, local));
                sparkles[s].LocalAngle = (1 - local) * 90;
            }
        }));
        Node caption = Widgets.Text(frame, "Caption", Widgets.Center, new Vector2(0, 50), new Vector2(580, 100), "New best!", 84, Widgets.Gold, Rgba.FromBytes(120, 50, 10)).Node;
        Node number = Widgets.Rect(frame, "Number", Widgets.Center, new Vector2(0, -80), new Vector2(440, 150));
        number.Add(new UiImage { Sprite = Sprites.Button("purple"), Slice = 44 });
        UiText txt = Widgets.Text(number, "Value", Widgets.Center, new Vector2(0, 6), new Vector2(420, 140), "0", 110, Rgba.White, Rgba.FromBytes(70, 40, 130));
        var panel = new HighScore { frame = frame, shadow = dim, animation = animation, caption = caption, number = number, txtNumber = txt };
        // Both button fields are set after the initializer, since the handlers need panel to exist
        // first, and before panel joins the canvas.
        panel.buttonClose = InkIcon(Widgets.Button(frame, "highscore_close", Widgets.Center, new Vector2(250, 400), new Vector2(96, 96), Sprites.ButtonRound, () => panel.SetActive(false, 0), icon: Sprites.Icon("close")));
        panel.buttonShare = Widgets.Button(frame, "highscore_share", Widgets.Center, new Vector2(0, -250), new Vector2(380, 100), Sprites.Button("blue"), () => panel.ShareButton(), "Share", Sprites.Icon("share"), denyAds: true);
        canvas.Add(panel);
        frame.SetActive(false);
    }

    public static void AddRate(Node canvas)
    {
        UiImage dim = Widgets.Dim(canvas, "RateDim");
        // Here the board is a child of the dimming layer, not its sibling on the canvas. Switching
        // the dim node off therefore hides the board too, which is why the method ends by
        // deactivating that node instead of the board.
        Node board = Panel(dim.Node, "RateBoard", new Vector2(560, 600), "Enjoying Tessera?");
        var rate = new Rate { imgBG = dim, board = board };
        for (int k = 0; k < 5; k++) Widgets.Image(board, "Star" + k, Widgets.Center, new Vector2(-160 + (80 * k), 120), new Vector2(72, 72), Sprites.Icon("rate"), Widgets.Gold);
        Widgets.Text(board, "Ask", Widgets.Center, new Vector2(0, 30), new Vector2(480, 50), "Tell others what you think!", 32, PanelInk);
        // The argument tells Rate which answer was given: 0 for now, 1 for later, 2 for never.
        // These numbers must agree with what Rate.ClickButton expects.
        Widgets.Button(board, "rate_now", Widgets.Center, new Vector2(0, -70), new Vector2(380, 96), Sprites.Button("green"), () => rate.ClickButton(0), "Rate now", denyAds: true);
        Widgets.Button(board, "rate_later", Widgets.Center, new Vector2(-100, -190), new Vector2(180, 80), Sprites.Button("blue"), () => rate.ClickButton(1), "Later", fontSize: 32);
        Widgets.Button(board, "rate_never", Widgets.Center, new Vector2(100, -190), new Vector2(180, 80), Sprites.Button("pink"), () => rate.ClickButton(2), "Never", fontSize: 32);
        canvas.Add(rate);
        dim.Node.SetActive(false);
    }

    /// <summary>White icons vanish on the white round buttons; they take the panel's ink instead.</summary>
    public static Node InkIcon(Node button)
    {
        // Looks among the direct children for the name "Icon". A button without such a child comes
        // back unchanged, and returning the button lets the call wrap Widgets.Button in place.
        UiImage? icon = button.Children.FirstOrDefault(c => c.Name == "Icon")?.Get<UiImage>();
        if (icon != null) icon.Color = Rgba.FromBytes(112, 84, 196);
        return button;
    }

    /// <summary>A centred panel with an optional heading; the dimming layer comes before it.</summary>
    /// <summary>The tips popup: a picture and a few lines on the mode's item.</summary>
    public static void AddTips(Node canvas)
    {
        UiImage dim = Widgets.Dim(canvas, "TipsDim");
        Node frame = Panel(canvas, "TipsFrame", new Vector2(580, 700), "How to play");
        Widgets.Image(frame, "Rays", Widgets.Center, new Vector2(0, 135), new Vector2(300, 300), Sprites.StarBurst, Rgba.White.WithAlpha(0.6f));
        UiImage icon = Widgets.Image(frame, "Icon", Widgets.Center, new Vector2(0, 135), new Vector2(180, 180), Sprites.Mode("classic"));
        UiText txt = Widgets.Text(frame, "Text", Widgets.Center, new Vector2(0, -60), new Vector2(520, 180), "Fill a row or a column\nto clear it.", 34, PanelInk);
        // Replacement pictures and texts are handed over for time and bomb alone; the general tip
        // exists just as the initial content of icon and txt above.
        var tips = new TipController
        {
            frame = frame,
            blackImage = dim,
            icon = icon,
            txt = txt,
            timeIcon = Sprites.Mode("time"),
            bombIcon = Sprites.Mode("bomb"),
            timeTxt = "Beat the clock!\nClear a line through a clock\nto add its seconds.",
            bombTxt = "Defuse the bombs!\nEvery move counts a bomb down:\nclear its line before it hits 0.",
        };
        Widgets.Button(frame, "tips_close", Widgets.Center, new Vector2(0, -235), new Vector2(360, 96), Sprites.Button("green"), () => tips.SetActive(false), "Got it", Sprites.Icon("play"));
        canvas.Add(tips);
        frame.SetActive(false);

    }

    /// <summary>
    /// The "?" button under the crown, in the two modes the tips explain. Not under the gear: a touch there reaches the
    /// gear too, since the board's touches are cast from above the screen. It hangs from the score bar, which stays
    /// centred over the board when a wide window leaves room at the sides.
    /// </summary>
    public static void AddTipsButton(Node scoreBar)
    {
        // The mode is read once, while the scene is being built, so Data.idTypeGame must be set
        // before this call. In the other modes no button is made at all.
        if (Data.idTypeGame is not (Data.TYPE_TIME or Data.TYPE_BOMB)) return;
        // The instance is looked up at each press, not now, so the tips popup may be added before
        // or after this button. While there is no instance, a press does nothing.
        Widgets.Button(scoreBar, "tips", Widgets.TopLeft, new Vector2(76, -128), new Vector2(72, 72), Sprites.ButtonRoundDark, () => TipController.instance?.Offer(), "?", fontSize: 46);
    }

    /// <summary>
    /// Returns the frame still active, so the caller fills it and then hides it. The caller also
    /// creates the dimming layer beforehand.
    /// </summary>
    public static Node Panel(Node canvas, string name, Vector2 size, string heading)
    {
        Node frame = Widgets.Rect(canvas, name, Widgets.Center, new Vector2(0, 20), size);
        frame.Add(new UiImage { Sprite = Sprites.Panel, Slice = 72 });
        if (heading.Length > 0)
        {
            // The ribbon leaves 20 on each side of a narrow panel and stops growing at 480: a
            // 560-wide panel would allow 520 and gets 480. The text box below is fixed at 440, so
            // a panel with a heading should be at least 480 wide.
            Node ribbon = Widgets.Rect(frame, "Heading", Widgets.Top, new Vector2(0, 0), new Vector2(Math.Min(size.X - 40, 480), 112));
            ribbon.Add(new UiImage { Sprite = Sprites.Ribbon, Slice = 56 });
            Widgets.Text(ribbon, "Text", Widgets.Center, new Vector2(0, 8), new Vector2(440, 70), heading, 44, Rgba.White, Rgba.FromBytes(120, 40, 20));
        }
        return frame;
    }
}
