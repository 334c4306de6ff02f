/*
 * Builds one tree of nodes and then copies the provider's state into it; the provider owns what is
 * showing, and the buttons only call back into it. Spawn sets the provider and canvas, builds the
 * nodes and then hands the root to the world. EveryFrame passes on the back key, then either rests
 * or calls Refresh, which refills the card when the provider's screen changes and updates the
 * countdown, the preview and the banner. Several fields remember what was last drawn, so that
 * texts, pictures and layout are redone only on a change.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;
using Tessera.Engine.Platform;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Scenes;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Ads.House;

/// <summary>Draws the house advertisements over everything: the full-screen card or preview, the leave-early question, and the banner strip.</summary>
public sealed class HouseAdScreen : NodeScript
{
    private static readonly Rgba ink = Rgba.FromBytes(70, 52, 120);
    private static readonly Rgba soft = Rgba.FromBytes(140, 120, 190);
    private static readonly Rgba outline = Rgba.FromBytes(40, 30, 70, 200);

    private HouseAdProvider provider = null!;
    private UiCanvas canvas = null!;
    private Node full = null!;
    private Node card = null!;
    private UiImage header = null!;
    private UiImage picture = null!;
    private UiText title = null!;
    private UiText line1 = null!;
    private UiText line2 = null!;
    private UiImage cta = null!;
    private Node countdown = null!;
    private UiText countdownText = null!;
    private Node close = null!;
    private Node interstitialPart = null!;
    private Node rewardedPart = null!;
    /// <summary>
    /// Row first, then column; row 0 is the lowest on screen, as Build places the rows upwards from
    /// a negative offset.
    /// </summary>
    private readonly UiImage[,] cells = new UiImage[PreviewBoard.N, PreviewBoard.N];
    private UiText previewScore = null!;
    private UiRect progressFill = null!;
    private UiText rewardText = null!;
    private Node confirm = null!;
    private Node banner = null!;
    private UiRect bannerRect = null!;
    private UiImage bannerBack = null!;
    private UiImage bannerIcon = null!;
    private UiText bannerText = null!;
    private UiText bannerBadge = null!;
    /// <summary>
    /// The provider's screen that the card was last filled from; null once a closing has been
    /// drawn.
    /// </summary>
    private HouseScreen? shown;
    private HousePromotion? bannerShown;
    /// <summary>
    /// Starts at zero, so the first real size differs from it and lays the banner out.
    /// </summary>
    private Vector2 bannerLaidOut;
    /// <summary>
    /// Shared by the interstitial's countdown and the rewarded text. The minimum value means
    /// nothing is written yet, and -1 means the reward is earned.
    /// </summary>
    private int shownSeconds = int.MinValue;
    private int shownScore = int.MinValue;
    /// <summary>
    /// Keyed by promotion, so no two entries of HousePromotion.All may be equal, or building the
    /// dictionary throws. RefreshBanner relies on the provider taking its banner promotions from
    /// that same list.
    /// </summary>
    private readonly Dictionary<HousePromotion, Sprite> bannerPictures = HousePromotion.All.ToDictionary(p => p, p => Sprites.Mode(p.Picture));
    /// <summary>
    /// Set only while a rewarded screen is shown; RefreshRewarded depends on Open having made it.
    /// </summary>
    private PreviewBoard? preview;
    /// <summary>
    /// The default value equals the inputs of a hidden banner, so a run that starts without one can
    /// rest from its first frame.
    /// </summary>
    private BannerInputs refreshedFor;

    /// <summary>Builds the screens on a canvas above every scene's and keeps them for the whole run.</summary>
    public static HouseAdScreen Spawn(World world, HouseAdProvider provider)
    {
        var root = new Node("HouseAds") { KeepAcrossScenes = true };
        UiCanvas canvas = root.Add(new UiCanvas { Order = 500 });
        var view = new HouseAdScreen { provider = provider, canvas = canvas };
        root.Add(view);
        // Needs the provider and canvas set above: it reads the banner colour and ends with a
        // Refresh. That Refresh would read Engine.Screen if the banner were showing, but AdsSetup
        // spawns this with a provider it has just made, whose banner is not yet loaded.
        view.Build(root);
        world.Spawn(root);
        return view;
    }

    private void Build(Node root)
    {
        full = Widgets.Fill(root, "AdFullScreen");
        full.Add(new UiImage { Color = Rgba.FromBytes(14, 12, 36, 238) });
        card = Widgets.Rect(full, "AdCard", Widgets.Center, new Vector2(0, 0), new Vector2(620, 1010));
        card.Add(new UiImage { Sprite = Sprites.Panel, Slice = 72 });

        Node badge = Widgets.Rect(card, "AdBadge", Widgets.TopLeft, new Vector2(112, -52), new Vector2(150, 44));
        badge.Add(new UiImage { Sprite = Sprites.Button("purple"), Slice = 22 });
        Widgets.Text(badge, "Text", Widgets.Center, new Vector2(0, 2), new Vector2(150, 40), "AD", 28, Rgba.White, outline);
        UiText by = Widgets.Text(card, "AdBy", Widgets.TopLeft, new Vector2(330, -52), new Vector2(260, 40), "Tessera promotion", 26, soft);
        by.Align = TextAlign.Left;

        // Takes the same place as the close button below; the refresh methods show one of the two
        // at a time.
        countdown = Widgets.Rect(card, "AdCountdown", Widgets.TopRight, new Vector2(-70, -52), new Vector2(76, 76));
        countdown.Add(new UiImage { Sprite = Sprites.ButtonRoundDark });
        countdownText = Widgets.Text(countdown, "Seconds", Widgets.Center, new Vector2(0, 2), new Vector2(76, 60), "5", 38, Rgba.White);
        close = RoundButton(card, "ad_close", Widgets.TopRight, new Vector2(-70, -52), () => provider.Close());

        // The interstitial and rewarded parts fill the same area of the card, and Open makes just
        // one of them active.
        interstitialPart = Widgets.Rect(card, "AdInterstitial", Widgets.Center, Vector2.Zero, new Vector2(620, 1010));
        header = Widgets.Image(interstitialPart, "Header", Widgets.Top, new Vector2(0, -330), new Vector2(540, 440), Sprites.Button("pink"), Rgba.White, 44);
        Widgets.Image(header.Node, "Rays", Widgets.Center, new Vector2(0, 0), new Vector2(520, 520), Sprites.StarBurst, Rgba.White.WithAlpha(0.55f));
        picture = Widgets.Image(header.Node, "Picture", Widgets.Center, new Vector2(0, 0), new Vector2(270, 270), Sprites.Mode("bomb"));
        title = Widgets.Text(interstitialPart, "Title", Widgets.Center, new Vector2(0, -80), new Vector2(560, 90), "", 64, ink);
        line1 = Widgets.Text(interstitialPart, "Line1", Widgets.Center, new Vector2(0, -158), new Vector2(560, 50), "", 32, ink);
        line2 = Widgets.Text(interstitialPart, "Line2", Widgets.Center, new Vector2(0, -200), new Vector2(560, 50), "", 32, ink);
        cta = Widgets.Image(interstitialPart, "Cta", Widgets.Center, new Vector2(0, -310), new Vector2(400, 100), Sprites.Button("green"), Rgba.White, 44);
        // Only a picture of a button: it has no UiButton, so pressing it starts nothing.
        cta.BlocksTouches = false;
        Widgets.Text(cta.Node, "Text", Widgets.Center, new Vector2(0, 4), new Vector2(380, 80), "Free in Tessera", 40, Rgba.White, outline);
        Widgets.Text(interstitialPart, "Footer", Widgets.Bottom, new Vector2(0, 50), new Vector2(560, 40), "An advertisement for Tessera, made by Tessera", 24, soft);

        rewardedPart = Widgets.Rect(card, "AdRewarded", Widgets.Center, Vector2.Zero, new Vector2(620, 1010));
        Widgets.Text(rewardedPart, "Title", Widgets.Top, new Vector2(0, -128), new Vector2(560, 70), "Watch for a second chance", 42, ink);
        Node board = Widgets.Rect(rewardedPart, "PreviewBoard", Widgets.Center, new Vector2(0, 10), new Vector2(500, 500));
        board.Add(new UiImage { Sprite = Sprites.Panel, Color = Rgba.FromBytes(44, 40, 92), Slice = 48 });
        const float pitch = 58;
        // Centres the grid on the board: the cell centres run from minus to plus (N - 1) * 58 / 2.
        // Were N 8, they would run from -203 to 203.
        float first = -(PreviewBoard.N - 1) * pitch / 2;
        for (int i = 0; i < PreviewBoard.N; i++)
        {
            for (int j = 0; j < PreviewBoard.N; j++)
            {
                cells[i, j] = Widgets.Image(board, "Cell", Widgets.Center, new Vector2(first + (j * pitch), first + (i * pitch)), new Vector2(pitch, pitch), Sprites.CellEmpty);
            }
        }
        previewScore = Widgets.Text(rewardedPart, "PreviewScore", Widgets.Center, new Vector2(0, 300), new Vector2(400, 56), "0", 44, Widgets.Gold, outline);
        Node bar = Widgets.Rect(rewardedPart, "Progress", Widgets.Center, new Vector2(0, -285), new Vector2(500, 30));
        bar.Add(new UiImage { Sprite = Sprites.Button("purple"), Color = Rgba.FromBytes(210, 204, 232), Slice = 15 });
        Node fillNode = Widgets.Rect(bar, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 30));
        progressFill = fillNode.Get<UiRect>()!;
        // The pivot sits on the left edge, so a growing width extends the fill to the right only.
        // RefreshRewarded sets that width out of 500, which must stay equal to the width of the
        // bar above.
        progressFill.Pivot = new Vector2(0, 0.5f);
        fillNode.Add(new UiImage { Sprite = Sprites.Button("orange"), Slice = 15 });
        rewardText = Widgets.Text(rewardedPart, "RewardIn", Widgets.Center, new Vector2(0, -345), new Vector2(560, 60), "", 40, ink);
        Widgets.Text(rewardedPart, "Footer", Widgets.Bottom, new Vector2(0, 50), new Vector2(560, 40), "An advertisement for Tessera, made by Tessera", 24, soft);

        confirm = Widgets.Fill(card, "AdConfirm");
        confirm.Add(new UiImage { Color = Rgba.FromBytes(14, 12, 36, 170) });
        Node ask = Widgets.Rect(confirm, "Ask", Widgets.Center, new Vector2(0, 0), new Vector2(540, 420));
        ask.Add(new UiImage { Sprite = Sprites.Panel, Slice = 72 });
        Widgets.Text(ask, "Question", Widgets.Center, new Vector2(0, 120), new Vector2(480, 70), "Close the ad?", 48, ink);
        Widgets.Text(ask, "Loss", Widgets.Center, new Vector2(0, 56), new Vector2(480, 50), "You will lose your reward.", 32, soft);
        Node keep = TextButton(ask, "ad_keep", new Vector2(0, -40), new Vector2(380, 96), Sprites.Button("green"), "Keep watching", () => provider.Keep());
        // TextButton sets no slice, so it is given here, with the same 44 as the other large green
        // button.
        keep.Get<UiImage>()!.Slice = 44;
        Node quit = Widgets.Rect(ask, "ad_confirm_close", Widgets.Center, new Vector2(0, -132), new Vector2(300, 60));
        quit.Add(new UiText { Text = "Close ad", FontSize = 32, Color = Rgba.FromBytes(112, 98, 150) });
        // ConfirmClose acts only while the question is open, so a press that comes after it has
        // been answered changes nothing.
        quit.Add(new UiButton { ScriptName = "ad_confirm_close" }).OnClick(() => Press(() => provider.ConfirmClose()));

        banner = Widgets.Rect(root, "AdBanner", Widgets.Bottom, Vector2.Zero, new Vector2(720, 100));
        bannerRect = banner.Get<UiRect>()!;
        // Pivoted at the bottom centre, so the banner stays on the lower edge and grows upwards
        // when LayOutBanner replaces the size given above.
        bannerRect.Pivot = new Vector2(0.5f, 0);
        bannerBack = banner.Add(new UiImage { Color = provider.BannerColor });
        bannerIcon = Widgets.Image(banner, "Picture", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(60, 60), Sprites.Mode("bomb"));
        Node tag = Widgets.Rect(banner, "Badge", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(60, 30));
        tag.Add(new UiImage { Sprite = Sprites.Button("purple"), Slice = 15 });
        bannerBadge = Widgets.Text(tag, "Text", Widgets.Center, new Vector2(0, 1), new Vector2(60, 26), "AD", 20, Rgba.White);
        bannerText = Widgets.Text(banner, "Line", Widgets.Center, Vector2.Zero, new Vector2(600, 60), "", 28, Rgba.White);
        // Hides the card and the banner at the start. The first EveryFrame cannot be left to do
        // it: with no advertisement it finds its inputs equal to the defaults and rests without
        // refreshing.
        Refresh();
    }

    private static Node RoundButton(Node parent, string name, Vector2 anchor, Vector2 at, Action action)
    {
        Node b = Widgets.Rect(parent, name, anchor, at, new Vector2(76, 76));
        b.Add(new UiImage { Sprite = Sprites.ButtonRoundDark });
        Widgets.Image(b, "Icon", Widgets.Center, new Vector2(0, 2), new Vector2(40, 40), Sprites.Icon("close"));
        b.Add(new UiButton { ScriptName = name }).OnClick(() => Press(action));
        return b;
    }

    private static Node TextButton(Node parent, string name, Vector2 at, Vector2 size, Sprite sprite, string caption, Action action)
    {
        Node b = Widgets.Rect(parent, name, Widgets.Center, at, size);
        b.Add(new UiImage { Sprite = sprite });
        Widgets.Text(b, "Caption", Widgets.Center, new Vector2(0, 4), size, caption, 40, Rgba.White, outline);
        b.Add(new UiButton { ScriptName = name }).OnClick(() => Press(action));
        return b;
    }

    // No press animation: the scene's animations wait while an advertisement shows, and these buttons must answer every press.
    private static void Press(Action action)
    {
        SoundManager.PlaySound("btn", 0.6f);
        action();
    }

    protected override void Created()
    {
        // Ends the rest EveryFrame asks for when a card opens or closes or the banner changes. The
        // countdown raises no such event and needs none, as frames are not rested while a card is
        // open.
        provider.Changed += Wake;
        // The banner's size depends on the screen's size and density, so a change there must also
        // end the rest.
        Engine.Screen.Changed += Wake;
    }

    protected override void Destroyed() => Engine.Screen.Changed -= Wake;

    protected override void EveryFrame()
    {
        // Handled before the state is read below, so a card closed by the key disappears in this
        // same frame.
        if (provider.Screen != null && Engine.Input.WasPressed(Key.Back)) provider.Back();
        // With no card open or closing, nothing here changes unless the banner or, while it shows, the screen does: the
        // frames pass it by until one of them says so.
        BannerInputs now = default;
        // While the banner is hidden the inputs stay at their default, so a resize or a new colour
        // causes no refresh until it shows again.
        if (provider.IsBannerShowing)
        {
            ScreenInfo screen = Engine.Screen;
            // Compared by value with the inputs of the last refresh. Anything more that
            // RefreshBanner comes to read belongs here too, or a change in it alone would not be
            // drawn.
            now = new BannerInputs(true, provider.BannerColor, provider.BannerPromotion, screen.Width, screen.Height, screen.Dpi);
        }
        // Both screens are tested because a closing card needs one more pass: the provider's
        // screen is already null while the shown one is not. That pass hides the card and clears
        // the shown one, and the next frame can rest.
        if (provider.Screen == null && shown == null && now == refreshedFor)
        {
            Rest();
            return;
        }
        Refresh();
        refreshedFor = now;
    }

    /// <summary>What the banner's refresh reads.</summary>
    private readonly record struct BannerInputs(bool Showing, Rgba Color, HousePromotion? Promotion, int Width, int Height, float Dpi);

    private void Refresh()
    {
        HouseScreen? s = provider.Screen;
        // Comes before the rest of the refresh, because RefreshRewarded uses the preview board
        // that Open creates.
        if (s != shown) Open(s);
        full.SetActive(s != null);
        if (s != null)
        {
            confirm.SetActive(s.Confirming);
            if (s.IsRewarded) RefreshRewarded(s);
            else RefreshInterstitial(s);
        }
        RefreshBanner();
    }

    /// <summary>
    /// Runs for a closing as well as an opening. With null it drops the preview and leaves the old
    /// pictures and texts in place, since Refresh then hides the whole card.
    /// </summary>
    private void Open(HouseScreen? s)
    {
        shown = s;
        // Forgotten for each new screen, because two texts share this number: if an interstitial
        // last read 5 and a rewarded screen began at 5, its text would otherwise not be written.
        shownSeconds = int.MinValue;
        shownScore = int.MinValue;
        preview = s is { IsRewarded: true } ? new PreviewBoard(s.PreviewSeed) : null;
        if (s == null) return;
        interstitialPart.SetActive(!s.IsRewarded);
        rewardedPart.SetActive(s.IsRewarded);
        HousePromotion p = s.Promotion;
        header.Sprite = Sprites.Button(ColourOf(p));
        picture.Sprite = Sprites.Mode(p.Picture);
        title.Text = p.Title;
        (line1.Text, line2.Text) = Split(p.Line);
    }

    private void RefreshInterstitial(HouseScreen s)
    {
        countdown.SetActive(!s.CanClose);
        close.SetActive(s.CanClose);
        int left = s.SecondsLeft;
        // Frames run many times a second, so the text is built only when the whole number changes.
        if (left == shownSeconds) return;
        shownSeconds = left;
        countdownText.Text = left.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshRewarded(HouseScreen s)
    {
        countdown.SetActive(false);
        // Offered from the start, unlike on an interstitial: before the reward is earned, the
        // provider answers a press with the leave-early question instead of closing.
        close.SetActive(true);
        // Held during the question and after the reward. The provider also stops its count while
        // the question is open, so the preview and the progress bar pause together.
        if (!s.Confirming && !s.Earned) preview!.Step(Engine.Clock.RealDeltaTime);
        for (int i = 0; i < PreviewBoard.N; i++)
        {
            for (int j = 0; j < PreviewBoard.N; j++)
            {
                int c = preview!.ColourAt(i, j);
                // A negative colour marks an empty cell.
                cells[i, j].Sprite = c < 0 ? Sprites.CellEmpty : Sprites.Jewel(c);
            }
        }
        // A length of zero or less counts as finished, which avoids dividing by zero. Otherwise
        // the provider keeps the elapsed time within the duration, so the result stays at or below
        // 1: 7.5 of 15 seconds gives 0.5, a fill 250 wide.
        float progress = s.Duration <= 0 ? 1 : (float)(s.Elapsed / s.Duration);
        progressFill.Size = new Vector2(500 * progress, 30);
        // The numbers change a few times a second at most; their texts are built only then.
        if (preview!.Score != shownScore)
        {
            shownScore = preview.Score;
            previewScore.Text = shownScore.ToString(CultureInfo.InvariantCulture);
        }
        // The earned state has its own value, so reaching it counts as a change and its text is
        // written once, even if the last countdown number was 0.
        int left = s.Earned ? -1 : s.SecondsLeft;
        if (left == shownSeconds) return;
        shownSeconds = left;
        rewardText.Text = s.Earned ? "Reward earned!" : $"Reward in {left.ToString(CultureInfo.InvariantCulture)} s";
    }

    private void RefreshBanner()
    {
        // A full-screen advertisement covers the banner as well.
        bool visible = provider.IsBannerShowing && provider.Screen == null;
        banner.SetActive(visible);
        if (!visible) return;
        bannerBack.Color = provider.BannerColor;
        Vector2 size = BannerSize();
        // Checked only while the banner is visible; a resize that happens under a card is picked
        // up when the banner returns.
        if (size != bannerLaidOut) LayOutBanner(size);
        // Pictures are looked up only when the line changes: the banner sits on screen for the whole game.
        HousePromotion p = provider.BannerPromotion;
        if (p == bannerShown) return;
        bannerShown = p;
        bannerIcon.Sprite = bannerPictures[p];
        bannerText.Text = p.BannerLine;
    }

    /// <summary>
    /// Sizes each piece from the banner's height so that the strip keeps its proportions on any
    /// device. At 728 by 90 the picture is 70.2 square, the badge 63 by 32.4, and the line gets 728
    /// - 198 = 530 of the width.
    /// </summary>
    private void LayOutBanner(Vector2 size)
    {
        bannerLaidOut = size;
        bannerRect.Size = size;
        float h = size.Y;
        bannerIcon.Node.Get<UiRect>()!.Size = new Vector2(h * 0.78f, h * 0.78f);
        bannerIcon.Node.Get<UiRect>()!.AnchoredPosition = new Vector2(h * 0.55f, 0);
        // The badge field holds the text; the coloured tag behind it is that text's parent node.
        UiRect tag = bannerBadge.Node.Parent!.Get<UiRect>()!;
        tag.Size = new Vector2(h * 0.7f, h * 0.36f);
        tag.AnchoredPosition = new Vector2(-h * 0.5f, 0);
        bannerBadge.Node.Get<UiRect>()!.Size = tag.Size;
        bannerBadge.FontSize = h * 0.26f;
        bannerText.Node.Get<UiRect>()!.Size = new Vector2(size.X - (h * 2.2f), h);
        bannerText.Node.Get<UiRect>()!.AnchoredPosition = new Vector2(h * 0.05f, 0);
        // The smaller of a height limit and a width limit, so a narrow banner gets smaller
        // letters. At 728 by 90 the limits are 36 and about 27.9, and the width decides.
        bannerText.FontSize = Math.Min(h * 0.4f, (size.X - (h * 2.2f)) / 19f);
    }

    /// <summary>The banner's size in canvas units: the device's banner, kept inside the strip the game scene leaves free.</summary>
    private Vector2 BannerSize()
    {
        float dpi = Engine.Screen.Dpi;
        float inches = BannerBackResizer.DeviceDiagonalSizeInInches(Engine.Screen.Width, Engine.Screen.Height, dpi);
        (int w, int h) = BannerBackResizer.GetDeviceBannerSize(inches, dpi);
        // Turns device pixels into canvas units: at a scale factor of 2, a banner of 1456 by 180
        // becomes 728 by 90.
        var size = new Vector2(w, h) / canvas.ScaleFactor;
        // One factor for both sides keeps the shape, and the cap of 1 means the banner is shrunk
        // but not enlarged. Were the strip 720 by 100, a banner of 900 by 100 would get 0.8 and
        // become 720 by 80.
        float k = Math.Min(1, Math.Min(BannerBackResizer.StripWidth / size.X, BannerBackResizer.StripHeight / size.Y));
        return size * k;
    }

    /// <summary>
    /// The picture decides the button colour, and the title is looked at only when no listed
    /// picture matches. A promotion with a new picture name therefore turns out green unless it
    /// gets a case here.
    /// </summary>
    private static string ColourOf(HousePromotion p) => p.Picture switch
    {
        "bomb" => "pink",
        "time" => "orange",
        "1010" => "blue",
        _ => p.Title == "Rockets" ? "purple" : "green",
    };

    /// <summary>Two lines broken at the space nearest the middle.</summary>
    private static (string, string) Split(string text)
    {
        int mid = text.Length / 2;
        int best = -1;
        for (int k = 0; k < text.Length; k++)
        {
            // The strict comparison keeps the earlier of two spaces equally far from the middle.
            // For "Fill rows to win" the middle is 8 and the spaces are at 4, 9 and 12, so 9 is
            // chosen and gives "Fill rows" and "to win".
            if (text[k] == ' ' && (best < 0 || Math.Abs(k - mid) < Math.Abs(best - mid))) best = k;
        }
        // The chosen space itself is dropped. A text without spaces, or an empty one, stays whole
        // on the first line and leaves the second empty.
        return best < 0 ? (text, "") : (text[..best], text[(best + 1)..]);
    }
}
