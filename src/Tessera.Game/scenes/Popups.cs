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
        Node frame = Panel(canvas, "SaveMeFrame", new Vector2(560, 620), "Second chance");
        var saveMe = new SaveMe { imageShadow = dim, Frame = frame };
        Ui.Image(frame, "Rays", Ui.Center, new Vector2(0, 110), new Vector2(300, 300), Art.StarBurst, Rgba.White.WithAlpha(0.7f));
        Ui.Image(frame, "Glow", Ui.Center, new Vector2(0, 110), new Vector2(150, 150), Art.Mode("classic"));
        Ui.Text(frame, "Offer", Ui.Center, new Vector2(0, -60), new Vector2(480, 60), "Clear a 5 x 5 square", 36, PanelInk);
        Ui.Text(frame, "Offer2", Ui.Center, new Vector2(0, -104), new Vector2(480, 50), "and keep playing?", 32, PanelInk);
        Ui.Button(frame, "saveme_ok", Ui.Center, new Vector2(0, -190), new Vector2(380, 96), Art.Button("green"), () => saveMe.ButtonOK(), "Yes!", Art.Icon("play"), oneClick: false);
        Node no = Ui.Rect(frame, "saveme_no", Ui.Center, new Vector2(0, -280), new Vector2(300, 60));
        no.Add(new UiText { Text = "No, thanks", FontSize = 30, Color = Rgba.FromBytes(130, 118, 160) });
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
        Ui.Button(frame, "home", Ui.Center, new Vector2(-195, -260), new Vector2(112, 112), Art.ButtonRound, () => panel.HomeButton(), icon: Art.Icon("home"), oneClick: true);
        Ui.Button(frame, "rank", Ui.Center, new Vector2(-65, -260), new Vector2(112, 112), Art.ButtonRound, () => panel.RankButton(), icon: Art.Icon("rank"));
        Ui.Button(frame, "rate", Ui.Center, new Vector2(65, -260), new Vector2(112, 112), Art.ButtonRound, () => panel.RateButton(), icon: Art.Icon("rate"), denyAds: true);
        Ui.Button(frame, "share", Ui.Center, new Vector2(195, -260), new Vector2(112, 112), Art.ButtonRound, () => panel.ShareButton(), icon: Art.Icon("share"), denyAds: true);
        canvas.Add(panel);
        frame.SetActive(false);
    }

    public static void AddHighScore(Node canvas)
    {
        UiImage dim = Ui.Dim(canvas, "HighScoreDim");
        Node frame = Ui.Rect(canvas, "HighScoreFrame", Ui.Center, new Vector2(0, 60), new Vector2(640, 900));
        UiImage rays = Ui.Image(frame, "Rays", Ui.Center, new Vector2(0, 140), new Vector2(760, 760), Art.StarBurst, Rgba.White.WithAlpha(0.0f));
        UiImage glow = Ui.Image(frame, "Glow", Ui.Center, new Vector2(0, 140), new Vector2(420, 420), Art.Glow, Ui.Gold.WithAlpha(0));
        Node crown = Ui.Image(frame, "Crown", Ui.Center, new Vector2(0, 260), new Vector2(200, 200), Art.Icon("crown"), Ui.Gold).Node;
        var animation = frame.Add(new FrameAnimator());
        animation.AddClip(new FrameClip("animation", 1.6f, (node, t) =>
        {
            float k = Math.Min(1, t / 0.6f);
            rays.Color = Rgba.White.WithAlpha(0.9f * k);
            glow.Color = Ui.Gold.WithAlpha(0.7f * k);
            rays.Node.LocalAngle = t * 25;
            crown.SetUniformScale(Easing.Apply(Ease.OutBack, Math.Min(1, t / 0.8f)));
        }));
        Node caption = Ui.Text(frame, "Caption", Ui.Center, new Vector2(0, 60), new Vector2(560, 90), "New best!", 80, Ui.Gold, Rgba.FromBytes(120, 50, 10)).Node;
        Node number = Ui.Rect(frame, "Number", Ui.Center, new Vector2(0, -60), new Vector2(500, 130));
        UiText txt = number.Add(new UiText { Text = "0", FontSize = 120, Color = Rgba.White, Outline = Rgba.FromBytes(70, 50, 140) });
        var panel = new HighScore { frame = frame, shadow = dim, animation = animation, caption = caption, number = number, txtNumber = txt };
        panel.buttonClose = Ui.Button(frame, "highscore_close", Ui.Center, new Vector2(250, 380), new Vector2(96, 96), Art.ButtonRound, () => panel.SetActive(false, 0), icon: Art.Icon("close"));
        panel.buttonShare = Ui.Button(frame, "highscore_share", Ui.Center, new Vector2(0, -230), new Vector2(380, 100), Art.Button("blue"), () => panel.ShareButton(), "Share", Art.Icon("share"), denyAds: true);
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
