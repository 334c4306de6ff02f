using System.Numerics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.UI;

namespace Tessera.Game.Scenes;

/// <summary>The settings popup of both scenes.</summary>
public static class SettingPopup
{
    /// <summary>The settings popup; the game's panel has restart and home, the menu's privacy and exit.</summary>
    public static Setting Add(Node canvas, bool inGame)
    {
        UiImage dim = Ui.Dim(canvas, "SettingDim");
        Node frame = Popups.Panel(canvas, "SettingFrame", new Vector2(560, inGame ? 720 : 700), "Settings");
        var setting = new Setting { on = Art.SwitchOn, off = Art.SwitchOff, blackImage = dim, frame = frame };
        Row(frame, "Sound", Art.Icon("sound_on"), 190, out Node soundRow);
        Row(frame, "Music", Art.Icon("music_on"), 90, out Node musicRow);
        setting.S = Ui.Button(soundRow, "sound", Ui.Center, new Vector2(150, 0), new Vector2(128, 64), Art.SwitchOn, () => setting.SoundButton()).Get<UiImage>()!;
        setting.M = Ui.Button(musicRow, "music", Ui.Center, new Vector2(150, 0), new Vector2(128, 64), Art.SwitchOn, () => setting.MusicButton()).Get<UiImage>()!;
        if (inGame)
        {
            Ui.Button(frame, "resume", Ui.Center, new Vector2(0, -30), new Vector2(400, 96), Art.Button("green"), () => setting.ResumeButton(), "Resume", Art.Icon("play"));
            Ui.Button(frame, "restart", Ui.Center, new Vector2(0, -140), new Vector2(400, 96), Art.Button("orange"), () => setting.ReSetButton(), "Restart", Art.Icon("replay"));
            Ui.Button(frame, "home", Ui.Center, new Vector2(-100, -260), new Vector2(112, 112), Art.ButtonRound, () => setting.HomeButton(), icon: Art.Icon("home"), oneClick: true);
            Ui.Button(frame, "rate", Ui.Center, new Vector2(100, -260), new Vector2(112, 112), Art.ButtonRound, () => setting.RateButton(), icon: Art.Icon("rate"), denyAds: true);
        }
        else
        {
            Ui.Button(frame, "close", Ui.Center, new Vector2(0, -30), new Vector2(400, 96), Art.Button("green"), () => setting.ResumeButton(), "OK", Art.Icon("play"));
            Ui.Button(frame, "policy", Ui.Center, new Vector2(-150, -170), new Vector2(112, 112), Art.ButtonRound, () => setting.Policy(), icon: Art.Icon("policy"), denyAds: true);
            Ui.Button(frame, "rate", Ui.Center, new Vector2(0, -170), new Vector2(112, 112), Art.ButtonRound, () => setting.RateButton(), icon: Art.Icon("rate"), denyAds: true);
            Ui.Button(frame, "exit", Ui.Center, new Vector2(150, -170), new Vector2(112, 112), Art.ButtonRound, () => setting.ExitButton(), icon: Art.Icon("exit"));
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
}
