using System.Numerics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.UI;

namespace Tessera.Game.Scenes;

/// <summary>The settings popup of both scenes.</summary>
public static class SettingPopup
{
    private static readonly Rgba homeTint = Rgba.FromBytes(64, 164, 250);
    private static readonly Rgba rateTint = Rgba.FromBytes(255, 104, 172);
    private static readonly Rgba rankTint = Rgba.FromBytes(255, 166, 48);
    private static readonly Rgba policyTint = Rgba.FromBytes(76, 199, 58);
    private static readonly Rgba exitTint = Rgba.FromBytes(156, 104, 244);

    /// <summary>The settings popup; the game's panel has resume, restart, home and rate, the menu's privacy, rate and exit.</summary>
    /// <remarks>Rate and privacy open the browser, so they deny the advertisement of the next return.</remarks>
    public static Setting Add(Node canvas, bool inGame)
    {
        UiImage dim = Ui.Dim(canvas, "SettingDim");
        Node frame = Popups.Panel(canvas, "SettingFrame", new Vector2(560, inGame ? 760 : 700), "Settings");
        var setting = new Setting { on = Art.SwitchOn, off = Art.SwitchOff, blackImage = dim, frame = frame };
        float rows = inGame ? 206 : 180;
        Row(frame, "Sound", Art.Icon("sound_on"), rows, out Node soundRow);
        Row(frame, "Music", Art.Icon("music_on"), rows - 96, out Node musicRow);
        setting.S = Ui.Button(soundRow, "sound", Ui.Center, new Vector2(150, 0), new Vector2(128, 64), Art.SwitchOn, () => setting.SoundButton()).Get<UiImage>()!;
        setting.M = Ui.Button(musicRow, "music", Ui.Center, new Vector2(150, 0), new Vector2(128, 64), Art.SwitchOn, () => setting.MusicButton()).Get<UiImage>()!;
        if (inGame)
        {
            Ui.Button(frame, "resume", Ui.Center, new Vector2(0, 0), new Vector2(400, 96), Art.Button("green"), () => setting.ResumeButton(), "Resume", Art.Icon("play"));
            Ui.Button(frame, "restart", Ui.Center, new Vector2(0, -112), new Vector2(400, 96), Art.Button("orange"), () => setting.ReSetButton(), "Restart", Art.Icon("replay"));
            Round(frame, "home", -150, -240, "home", "Home", homeTint, () => setting.HomeButton(), denyAds: false, oneClick: true);
            Round(frame, "rank", 0, -240, "rank", "Ranking", rankTint, () => setting.RankButton(), denyAds: false, oneClick: false);
            Round(frame, "rate", 150, -240, "rate", "Rate", rateTint, () => setting.RateButton(), denyAds: true, oneClick: false);
        }
        else
        {
            Ui.Button(frame, "close", Ui.Center, new Vector2(0, -20), new Vector2(400, 96), Art.Button("green"), () => setting.ResumeButton(), "OK", Art.Icon("play"));
            Round(frame, "policy", -195, -172, "policy", "Privacy", policyTint, () => setting.Policy(), denyAds: true, oneClick: false);
            Round(frame, "rank", -65, -172, "rank", "Ranking", rankTint, () => setting.RankButton(), denyAds: false, oneClick: false);
            Round(frame, "rate", 65, -172, "rate", "Rate", rateTint, () => setting.RateButton(), denyAds: true, oneClick: false);
            Round(frame, "exit", 195, -172, "exit", "Exit", exitTint, () => setting.ExitButton(), denyAds: false, oneClick: true);
        }
        canvas.Add(setting);
        frame.SetActive(false);
        return setting;
    }

    private static void Row(Node frame, string label, Sprite icon, float y, out Node row)
    {
        row = Ui.Rect(frame, label + "Row", Ui.Center, new Vector2(0, y), new Vector2(440, 80));
        Ui.Image(row, "Icon", Ui.Center, new Vector2(-170, 0), new Vector2(60, 60), icon, Popups.PanelInk);
        UiText t = Ui.Text(row, "Label", Ui.Center, new Vector2(-20, 0), new Vector2(200, 60), label, 40, Popups.PanelInk);
        t.Align = TextAlign.Left;
    }

    private static void Round(Node frame, string name, float x, float y, string icon, string caption, Rgba tint, Action click, bool denyAds, bool oneClick)
    {
        Node b = Ui.Button(frame, name, Ui.Center, new Vector2(x, y), new Vector2(104, 104), Art.ButtonRound, click, icon: Art.Icon(icon), denyAds: denyAds, oneClick: oneClick);
        b.Get<UiImage>()!.Color = tint;
        Ui.Text(frame, name + "Caption", Ui.Center, new Vector2(x, y - 76), new Vector2(140, 40), caption, 28, Popups.PanelInk);
    }
}
