using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;
using Tessera.Game.UI;

namespace Tessera.Game.Scenes;

/// <summary>The popups of the interface, shared by both scenes where they appear in both.</summary>
public static class Popups
{
    public static readonly Rgba PanelInk = Rgba.FromBytes(70, 52, 120);

    public static void AddSaveMe(Node canvas)
    {
        UiImage dim = Ui.Dim(canvas, "SaveMeDim");
        Node frame = Panel(canvas, "SaveMeFrame", new Vector2(560, 660), "Second chance");
        var saveMe = new SaveMe { imageShadow = dim, Frame = frame };
        Ui.Image(frame, "Rays", Ui.Center, new Vector2(0, 130), new Vector2(300, 300), Art.StarBurst, Rgba.White.WithAlpha(0.7f));
        Ui.Image(frame, "Glow", Ui.Center, new Vector2(0, 130), new Vector2(150, 150), Art.Mode("classic"));
        Ui.Text(frame, "Offer", Ui.Center, new Vector2(0, -20), new Vector2(480, 60), "Clear a 5 x 5 square", 36, PanelInk);
        Ui.Text(frame, "Offer2", Ui.Center, new Vector2(0, -64), new Vector2(480, 50), "and keep playing?", 32, PanelInk);
        Ui.Button(frame, "saveme_ok", Ui.Center, new Vector2(0, -160), new Vector2(380, 96), Art.Button("green"), () => saveMe.ButtonOK(), "Yes!", Art.Icon("play"), oneClick: false);
        Node no = Ui.Rect(frame, "saveme_no", Ui.Center, new Vector2(0, -256), new Vector2(300, 56));
        no.Add(new UiText { Text = "No, thanks", FontSize = 32, Color = Rgba.FromBytes(112, 98, 150) });
        ButtonClickEffect noEffect = no.Add(new ButtonClickEffect());
        no.Add(new UiButton { ScriptName = "saveme_no" }).OnClick(() =>
        {
            if (noEffect.ClickEffect()) saveMe.ButtonNoThank();
        });
        canvas.Add(saveMe);
        frame.SetActive(false);
    }

    public static void AddGameOver(Node canvas)
    {
        UiImage dim = Ui.Dim(canvas, "GameOverDim");
        Node frame = Panel(canvas, "GameOverFrame", new Vector2(600, 820), "");
        Node ribbon = Ui.Rect(frame, "TitleRibbon", Ui.Top, new Vector2(0, 0), new Vector2(520, 128));
        ribbon.Add(new UiImage { Sprite = Art.Ribbon, Slice = 56 });
        UiText title = Ui.Text(ribbon, "Title", Ui.Center, new Vector2(0, 8), new Vector2(480, 80), "Classic", 52, Rgba.White, Rgba.FromBytes(120, 40, 20));
        Ui.Text(frame, "ScoreCaption", Ui.Center, new Vector2(0, 230), new Vector2(400, 50), "SCORE", 34, Rgba.FromBytes(140, 120, 190));
        UiText score = Ui.Text(frame, "ScoreValue", Ui.Center, new Vector2(0, 150), new Vector2(500, 120), "0", 110, PanelInk);
        Ui.Image(frame, "BestBack", Ui.Center, new Vector2(0, 40), new Vector2(360, 76), Art.Button("purple"), Rgba.White, 44);
        Ui.Image(frame, "BestCrown", Ui.Center, new Vector2(-120, 44), new Vector2(50, 50), Art.Icon("crown"), Ui.Gold);
        UiText best = Ui.Text(frame, "BestValue", Ui.Center, new Vector2(30, 44), new Vector2(240, 64), "0", 46, Rgba.White);
        var panel = new GameOver { txtScore = score, txtHighScore = best, frame = frame, shadow = dim, title = title, title88 = "Classic", title1010 = "10 x 10", titleBomb = "Bomb", titleTime = "Time" };
        Ui.Button(frame, "replay", Ui.Center, new Vector2(0, -100), new Vector2(420, 110), Art.Button("green"), () => panel.ReSetButton(), "Play again", Art.Icon("replay"), fontSize: 44);
        InkIcon(Ui.Button(frame, "home", Ui.Center, new Vector2(-195, -260), new Vector2(112, 112), Art.ButtonRound, () => panel.HomeButton(), icon: Art.Icon("home"), oneClick: true));
        InkIcon(Ui.Button(frame, "rank", Ui.Center, new Vector2(-65, -260), new Vector2(112, 112), Art.ButtonRound, () => panel.RankButton(), icon: Art.Icon("rank")));
        InkIcon(Ui.Button(frame, "rate", Ui.Center, new Vector2(65, -260), new Vector2(112, 112), Art.ButtonRound, () => panel.RateButton(), icon: Art.Icon("rate"), denyAds: true));
        InkIcon(Ui.Button(frame, "share", Ui.Center, new Vector2(195, -260), new Vector2(112, 112), Art.ButtonRound, () => panel.ShareButton(), icon: Art.Icon("share"), denyAds: true));
        canvas.Add(panel);
        frame.SetActive(false);
    }

    public static void AddHighScore(Node canvas)
    {
        // Darker than the other dims: the game-over panel waits underneath and should not compete.
        UiImage dim = Ui.Dim(canvas, "HighScoreDim");
        dim.Color = Rgba.FromBytes(10, 8, 30, 228);
        Node frame = Ui.Rect(canvas, "HighScoreFrame", Ui.Center, new Vector2(0, 60), new Vector2(640, 900));
        var crownAt = new Vector2(0, 250);
        UiImage rays = Ui.Image(frame, "Rays", Ui.Center, crownAt, new Vector2(780, 780), Art.StarBurst, Rgba.White.WithAlpha(0));
        UiImage glow = Ui.Image(frame, "Glow", Ui.Center, crownAt, new Vector2(440, 440), Art.Glow, Ui.Gold.WithAlpha(0));
        Node crown = Ui.Image(frame, "Crown", Ui.Center, crownAt, new Vector2(200, 200), Art.Icon("crown"), Ui.Gold).Node;
        crown.SetUniformScale(0);
        // Around the crown and clear of the caption below it.
        Vector2[] sparkleAt = { new(0, 190), new(-175, 105), new(175, 105), new(-215, -45), new(215, -45) };
        var sparkles = new Node[sparkleAt.Length];
        for (int k = 0; k < sparkles.Length; k++)
        {
            // Mirrored pairs share size and colour.
            float size = k == 0 ? 58 : k < 3 ? 40 : 50;
            sparkles[k] = Ui.Image(frame, "Sparkle" + k, Ui.Center, crownAt + sparkleAt[k], new Vector2(size, size), Art.Icon("rate"), k is 1 or 2 ? Rgba.White : Ui.Gold).Node;
            sparkles[k].SetUniformScale(0);
        }
        var animation = frame.Add(new FrameAnimator());
        animation.AddClip(new FrameClip("animation", 1.6f, (node, t) =>
        {
            float k = Math.Min(1, t / 0.6f);
            rays.Color = Rgba.White.WithAlpha(0.9f * k);
            glow.Color = Ui.Gold.WithAlpha(0.75f * k);
            rays.Node.LocalAngle = t * 25;
            crown.SetUniformScale(Easing.Apply(Ease.OutBack, Math.Min(1, t / 0.8f)));
            for (int s = 0; s < sparkles.Length; s++)
            {
                float local = Math.Clamp((t - 0.35f - (0.12f * s)) / 0.4f, 0, 1);
                sparkles[s].SetUniformScale(Easing.Apply(Ease.OutBack, local));
                sparkles[s].LocalAngle = (1 - local) * 90;
            }
        }));
        Node caption = Ui.Text(frame, "Caption", Ui.Center, new Vector2(0, 50), new Vector2(580, 100), "New best!", 84, Ui.Gold, Rgba.FromBytes(120, 50, 10)).Node;
        Node number = Ui.Rect(frame, "Number", Ui.Center, new Vector2(0, -80), new Vector2(440, 150));
        number.Add(new UiImage { Sprite = Art.Button("purple"), Slice = 44 });
        UiText txt = Ui.Text(number, "Value", Ui.Center, new Vector2(0, 6), new Vector2(420, 140), "0", 110, Rgba.White, Rgba.FromBytes(70, 40, 130));
        var panel = new HighScore { frame = frame, shadow = dim, animation = animation, caption = caption, number = number, txtNumber = txt };
        panel.buttonClose = InkIcon(Ui.Button(frame, "highscore_close", Ui.Center, new Vector2(250, 400), new Vector2(96, 96), Art.ButtonRound, () => panel.SetActive(false, 0), icon: Art.Icon("close")));
        panel.buttonShare = Ui.Button(frame, "highscore_share", Ui.Center, new Vector2(0, -250), new Vector2(380, 100), Art.Button("blue"), () => panel.ShareButton(), "Share", Art.Icon("share"), denyAds: true);
        canvas.Add(panel);
        frame.SetActive(false);
    }

    public static void AddRate(Node canvas)
    {
        UiImage dim = Ui.Dim(canvas, "RateDim");
        Node board = Panel(dim.Node, "RateBoard", new Vector2(560, 600), "Enjoying Tessera?");
        var rate = new Rate { imgBG = dim, board = board };
        for (int k = 0; k < 5; k++) Ui.Image(board, "Star" + k, Ui.Center, new Vector2(-160 + (80 * k), 120), new Vector2(72, 72), Art.Icon("rate"), Ui.Gold);
        Ui.Text(board, "Ask", Ui.Center, new Vector2(0, 30), new Vector2(480, 50), "Tell others what you think!", 32, PanelInk);
        Ui.Button(board, "rate_now", Ui.Center, new Vector2(0, -70), new Vector2(380, 96), Art.Button("green"), () => rate.ClickButton(0), "Rate now", denyAds: true);
        Ui.Button(board, "rate_later", Ui.Center, new Vector2(-100, -190), new Vector2(180, 80), Art.Button("blue"), () => rate.ClickButton(1), "Later", fontSize: 32);
        Ui.Button(board, "rate_never", Ui.Center, new Vector2(100, -190), new Vector2(180, 80), Art.Button("pink"), () => rate.ClickButton(2), "Never", fontSize: 32);
        canvas.Add(rate);
        dim.Node.SetActive(false);
    }

    /// <summary>White icons vanish on the white round buttons; they take the panel's ink instead.</summary>
    public static Node InkIcon(Node button)
    {
        UiImage? icon = button.Children.FirstOrDefault(c => c.Name == "Icon")?.Get<UiImage>();
        if (icon != null) icon.Color = Rgba.FromBytes(112, 84, 196);
        return button;
    }

    /// <summary>A centred panel with an optional heading; the dimming layer comes before it.</summary>
    public static Node Panel(Node canvas, string name, Vector2 size, string heading)
    {
        Node frame = Ui.Rect(canvas, name, Ui.Center, new Vector2(0, 20), size);
        frame.Add(new UiImage { Sprite = Art.Panel, Slice = 72 });
        if (heading.Length > 0)
        {
            Node ribbon = Ui.Rect(frame, "Heading", Ui.Top, new Vector2(0, 0), new Vector2(Math.Min(size.X - 40, 480), 112));
            ribbon.Add(new UiImage { Sprite = Art.Ribbon, Slice = 56 });
            Ui.Text(ribbon, "Text", Ui.Center, new Vector2(0, 8), new Vector2(440, 70), heading, 44, Rgba.White, Rgba.FromBytes(120, 40, 20));
        }
        return frame;
    }

}
