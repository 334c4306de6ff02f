/*
 * Builds the menu's node tree in code and hands its moving parts to one Menu component. Build adds
 * the persistent objects and the camera, then lays out header, mascot, mode buttons and bottom bar
 * on a single canvas, storing the UiRect of each part in a field of Menu. ModeButton and Round
 * make the two kinds of button and return them at scale 0, so nothing can be pressed or seen until
 * their scale is raised. Click handlers lead back into the same Menu object, which joins the
 * canvas last.
 */
using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;
using Tessera.Game.UI;

namespace Tessera.Game.Scenes;

/// <summary>The menu: title, mascot, the four mode buttons and the round buttons, with the settings popup.</summary>
/// <remarks>Every element starts where the entrance animation takes it from: bars off screen, buttons and title at scale 0, the mascot below the screen.</remarks>
public static class MenuScene
{
    private static readonly Rgba headerTint = Rgba.FromBytes(92, 66, 186);
    private static readonly Rgba captionOutline = Rgba.FromBytes(40, 30, 70, 200);

    public static void Build(World world)
    {
        Persistent.Add(world);
        GamePlayScene.AddCamera(world);
        Node canvas = Widgets.Canvas(world, "Canvas", 0);
        // Created before any node because the click handlers below capture it; it stays a plain
        // object until the last line of Build attaches it.
        var menu = new Menu();

        // The header comes down from above and carries the title; only its lower part ever shows.
        Node top = Widgets.Rect(canvas, "Top", Widgets.Top, new Vector2(0, 260), new Vector2(800, 360));
        top.Add(new UiImage { Sprite = Sprites.Panel, Color = headerTint, Slice = 72 });
        for (int k = 0; k < 6; k++)
        {
            float x = -300 + (k * 120);
            Widgets.Image(top, "Gem" + k, Widgets.Bottom, new Vector2(x, 36), new Vector2(36, 36), Sprites.Jewel(k));
        }
        menu.top = top.Get<UiRect>()!;

        Node title = Widgets.Rect(top, "Title", Widgets.Center, new Vector2(0, 20), new Vector2(640, 240));
        Widgets.Text(title, "Name", Widgets.Center, new Vector2(0, 30), new Vector2(640, 140), "TESSERA", 124, Widgets.Gold, Rgba.FromBytes(70, 30, 120));
        Widgets.Text(title, "Tagline", Widgets.Center, new Vector2(0, -62), new Vector2(600, 50), "place · fill · clear", 34, Rgba.FromBytes(222, 212, 255));
        title.SetUniformScale(0);
        menu.title = title.Get<UiRect>()!;

        // The mascot jumps up from below the screen to stand on the classic button.
        Node spot = Widgets.Rect(canvas, "MascotSpot", Widgets.Center, new Vector2(0, 196), new Vector2(200, 200));
        // The offset is relative to MascotSpot, so bringing it to zero lands the mascot on its
        // place. Counted from centres, its feet are then at 196 - 100 = 96, just over the classic
        // button's top at 16 + 75 = 91.
        Node character = Widgets.Rect(spot, "Mascot", Widgets.Center, new Vector2(0, -1000), new Vector2(200, 200));
        character.Add(new UiImage { Sprite = Sprites.Mascot });
        menu.character = character.Get<UiRect>()!;

        Node modes = Widgets.Rect(canvas, "Modes", Widgets.Center, Vector2.Zero, new Vector2(720, 720));
        menu.button88 = ModeButton(modes, "mode8", new Vector2(0, 16), "Classic", "classic", "green", () => menu.ChooseMode(Data.TYPE_CLASSIC));
        // Time and Bomb start on the same point and Build does not part them. Side by side their
        // centres need at least 290 between them, which the 720-wide parent can hold.
        menu.buttonRotate = ModeButton(modes, "mode9", new Vector2(0, -158), "Time", "time", "orange", () => menu.ChooseMode(Data.TYPE_TIME), small: true);
        menu.buttonBomb = ModeButton(modes, "mode11", new Vector2(0, -158), "Bomb", "bomb", "pink", () => menu.ChooseMode(Data.TYPE_BOMB), small: true);
        menu.button1010 = ModeButton(modes, "mode10", new Vector2(0, -332), "10 x 10", "1010", "blue", () => menu.ChooseMode(Data.TYPE_1010));

        Node bottom = Widgets.Rect(canvas, "BottomBar", Widgets.Bottom, new Vector2(0, -230), new Vector2(720, 200));
        // With the pivot on the lower edge, an offset of -230 and a height of 200 put the bar's
        // top at -30, just under the screen's edge. A taller bar needs a lower offset to stay
        // hidden.
        bottom.Get<UiRect>()!.Pivot = new Vector2(0.5f, 0);
        Widgets.Image(bottom, "Shelf", Widgets.Center, new Vector2(0, -30), new Vector2(700, 230), Sprites.Tray, Rgba.White, 48);
        menu.bottom = bottom.Get<UiRect>()!;
        // Rate and share send the player to another application, so the return from there shows no advertisement.
        menu.buttonRank = Round(bottom, "rank", -240, "rank", Rgba.FromBytes(255, 166, 48), () => menu.LeaderBoardClick(), false);
        menu.buttonRate = Round(bottom, "rate", -80, "rate", Rgba.FromBytes(255, 104, 172), () => menu.RateClick(), true);
        menu.buttonShare = Round(bottom, "share", 80, "share", Rgba.FromBytes(64, 164, 250), () => menu.ShareClick(), true);
        menu.buttonSetting = Round(bottom, "settings", 240, "settings", Rgba.FromBytes(156, 104, 244), () => menu.SettingClick(), false);

        SettingPopup.Add(canvas, inGame: false);
        LeaderBoardPopup.Add(canvas);
        // Canvas order 100 puts the fade over the menu's canvas at 0 but under the toasts at 200.
        // It starts both transparent and inactive, so showing it takes switching the node on as
        // well as raising its alpha.
        UiImage black = Widgets.Fill(Widgets.Canvas(world, "Fade", 100), "BlackIn").Add(new UiImage { Color = Rgba.Black.WithAlpha(0) });
        black.Node.SetActive(false);
        menu.blackIn = black;
        // Attached once every field is filled, so the component never sits in the tree with a part
        // missing.
        canvas.Add(menu);
    }

    private static UiRect ModeButton(Node parent, string name, Vector2 at, string caption, string picture, string colour, Action click, bool small = false)
    {
        Vector2 size = small ? new Vector2(290, 150) : new Vector2(460, 150);
        // A mode is chosen once: the menu leaves right after.
        Node b = Widgets.Button(parent, name, Widgets.Center, at, size, Sprites.Button(colour), click, oneClick: true);
        float icon = small ? 112 : 124;
        Widgets.Image(b, "Picture", Widgets.Center, new Vector2((-size.X / 2) + (small ? 70 : 84), 6), new Vector2(icon, icon), Sprites.Mode(picture));
        // The space kept for the picture; half of it shifts the caption so that its box ends at
        // the button's right edge. Wide button: 460 - 160 = 300 across, centred at 80, so from -70
        // to 230, while the picture ends at -146 + 62 = -84.
        float textLeft = small ? 130 : 160;
        Widgets.Text(b, "Caption", Widgets.Center, new Vector2(textLeft / 2, 8), new Vector2(size.X - textLeft, 90), caption, small ? 46 : 58, Rgba.White, captionOutline);
        b.SetUniformScale(0);
        return b.Get<UiRect>()!;
    }

    private static UiRect Round(Node parent, string name, float x, string icon, Rgba tint, Action click, bool denyAds)
    {
        Node b = Widgets.Button(parent, name, Widgets.Center, new Vector2(x, 0), new Vector2(120, 120), Sprites.ButtonRound, click, icon: Sprites.Icon(icon), denyAds: denyAds);
        b.Get<UiImage>()!.Color = tint;
        b.SetUniformScale(0);
        return b.Get<UiRect>()!;
    }
}
