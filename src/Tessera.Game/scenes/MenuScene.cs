using System.Numerics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;
using Tessera.Game.UI;

namespace Tessera.Game.Scenes;

/// <summary>The menu: title, mascot, the four mode buttons and the round buttons, with the settings popup.</summary>
public static class MenuScene
{
    public static void Build(World world)
    {
        Persistent.Add(world);
        GamePlayScene.AddCamera(world);
        Node canvas = Ui.Canvas(world, "Canvas", 0);
        var menu = new Menu();

        Node top = Ui.Rect(canvas, "Top", Ui.Top, new Vector2(0, 200), new Vector2(760, 320));
        top.Add(new UiImage { Sprite = Art.Panel, Color = Rgba.FromBytes(80, 64, 160), Slice = 72 });
        menu.top = top.Get<UiRect>()!;
        menu.top.Pivot = new Vector2(0.5f, 0);

        Node title = Ui.Rect(canvas, "Title", Ui.Top, new Vector2(0, -250), new Vector2(640, 200));
        Ui.Text(title, "Name", Ui.Center, new Vector2(0, 20), new Vector2(640, 150), "TESSERA", 132, Ui.Gold, Rgba.FromBytes(110, 50, 160));
        Ui.Text(title, "Tagline", Ui.Center, new Vector2(0, -80), new Vector2(600, 50), "place · fill · clear", 34, Rgba.FromBytes(200, 190, 255));
        title.SetUniformScale(0);
        menu.title = title.Get<UiRect>()!;

        Node character = Ui.Rect(canvas, "Mascot", Ui.Center, new Vector2(0, -700), new Vector2(230, 230));
        character.Add(new UiImage { Sprite = Art.Mascot });
        menu.character = character.Get<UiRect>()!;
        character.Get<UiRect>()!.AnchoredPosition = new Vector2(0, -700);

        Node modes = Ui.Rect(canvas, "Modes", Ui.Center, new Vector2(0, -60), new Vector2(720, 600));
        menu.button88 = ModeButton(modes, "mode8", new Vector2(0, 150), "Classic", "classic", "green", () => menu.ChooseMode(Data.TYPE_CLASSIC));
        menu.button1010 = ModeButton(modes, "mode10", new Vector2(0, -190), "10 x 10", "1010", "blue", () => menu.ChooseMode(Data.TYPE_1010));
        menu.buttonRotate = ModeButton(modes, "mode9", new Vector2(0, -20), "Time", "time", "orange", () => menu.ChooseMode(Data.TYPE_TIME), small: true);
        menu.buttonBomb = ModeButton(modes, "mode11", new Vector2(0, -20), "Bomb", "bomb", "pink", () => menu.ChooseMode(Data.TYPE_BOMB), small: true);

        Node bottom = Ui.Rect(canvas, "BottomBar", Ui.Bottom, new Vector2(0, -220), new Vector2(720, 200));
        bottom.Get<UiRect>()!.Pivot = new Vector2(0.5f, 0);
        menu.bottom = bottom.Get<UiRect>()!;
        // Rate and share send the player to another application, so the return from there shows no advertisement.
        menu.buttonRank = Round(bottom, "rank", -240, "rank", () => menu.LeaderBoardClick(), false);
        menu.buttonRate = Round(bottom, "rate", -80, "rate", () => menu.RateClick(), true);
        menu.buttonShare = Round(bottom, "share", 80, "share", () => menu.ShareClick(), true);
        menu.buttonSetting = Round(bottom, "settings", 240, "settings", () => menu.SettingClick(), false);

        SettingPopup.Add(canvas, inGame: false);
        UiImage black = Ui.Fill(Ui.Canvas(world, "Fade", 100), "BlackIn").Add(new UiImage { Color = Rgba.Black.WithAlpha(0) });
        black.Node.SetActive(false);
        menu.blackIn = black;
        canvas.Add(menu);
    }

    private static UiRect ModeButton(Node parent, string name, Vector2 at, string caption, string picture, string colour, Action click, bool small = false)
    {
        Vector2 size = small ? new Vector2(290, 150) : new Vector2(440, 150);
        // A mode is chosen once: the menu leaves right after.
        Node b = Ui.Button(parent, name, Ui.Center, at, size, Art.Button(colour), click, oneClick: true, fontSize: small ? 44 : 52);
        float icon = 120;
        Ui.Image(b, "Picture", Ui.Center, new Vector2((-size.X / 2) + 80, 6), new Vector2(icon, icon), Art.Mode(picture));
        UiText t = Ui.Text(b, "Caption", Ui.Center, new Vector2(50, 8), new Vector2(size.X - 150, 90), caption, small ? 44 : 56, Rgba.White, Rgba.FromBytes(40, 30, 70, 200));
        _ = t;
        b.SetUniformScale(0);
        return b.Get<UiRect>()!;
    }

    private static UiRect Round(Node parent, string name, float x, string icon, Action click, bool denyAds)
    {
        Node b = Ui.Button(parent, name, Ui.Center, new Vector2(x, 0), new Vector2(120, 120), Art.ButtonRound, click, icon: Art.Icon(icon), denyAds: denyAds);
        b.SetUniformScale(0);
        return b.Get<UiRect>()!;
    }
}
