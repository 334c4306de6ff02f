/*
 * Builds the settings popup, a dimming layer and a panel, and wires its buttons to one Setting
 * script. Add makes the layer and the frame first, because Setting holds both, then the two switch
 * rows through Row and the round buttons through Round. The inGame flag picks the panel height,
 * the row positions and the button set; both sets include a ranking button. The click handlers
 * capture the Setting object, which joins the canvas only near the end, and both the layer and the
 * frame are left inactive.
 */
using System.Numerics;
using Tessera.Engine.Graphics;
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
        UiImage dim = Widgets.Dim(canvas, "SettingDim");
        Node frame = Popups.Panel(canvas, "SettingFrame", new Vector2(560, inGame ? 760 : 700), "Settings");
        var setting = new Setting { on = Sprites.SwitchOn, off = Sprites.SwitchOff, blackImage = dim, frame = frame };
        // Heights count up from the panel's centre: the rows sit at 206 and 110 in the game's 760
        // panel, at 180 and 84 in the menu's 700 one.
        float rows = inGame ? 206 : 180;
        Row(frame, "Sound", Sprites.Icon("sound_on"), rows, out Node soundRow);
        Row(frame, "Music", Sprites.Icon("music_on"), rows - 96, out Node musicRow);
        // Get finds an image here because Widgets.Button puts a UiImage on the node it returns;
        // Setting keeps it beside the on and off pictures.
        setting.S = Widgets.Button(soundRow, "sound", Widgets.Center, new Vector2(150, 0), new Vector2(128, 64), Sprites.SwitchOn, () => setting.SoundButton()).Get<UiImage>()!;
        setting.M = Widgets.Button(musicRow, "music", Widgets.Center, new Vector2(150, 0), new Vector2(128, 64), Sprites.SwitchOn, () => setting.MusicButton()).Get<UiImage>()!;
        if (inGame)
        {
            Widgets.Button(frame, "resume", Widgets.Center, new Vector2(0, 0), new Vector2(400, 96), Sprites.Button("green"), () => setting.ResumeButton(), "Resume", Sprites.Icon("play"));
            Widgets.Button(frame, "restart", Widgets.Center, new Vector2(0, -112), new Vector2(400, 96), Sprites.Button("orange"), () => setting.ReSetButton(), "Restart", Sprites.Icon("replay"));
            Round(frame, "home", -150, -240, "home", "Home", homeTint, () => setting.HomeButton(), denyAds: false, oneClick: true);
            Round(frame, "rank", 0, -240, "rank", "Ranking", rankTint, () => setting.RankButton(), denyAds: false, oneClick: false);
            Round(frame, "rate", 150, -240, "rate", "Rate", rateTint, () => setting.RateButton(), denyAds: true, oneClick: false);
        }
        else
        {
            // Runs the same ResumeButton handler as the game's resume button, so a change to that
            // handler reaches both scenes.
            Widgets.Button(frame, "close", Widgets.Center, new Vector2(0, -20), new Vector2(400, 96), Sprites.Button("green"), () => setting.ResumeButton(), "OK", Sprites.Icon("play"));
            Round(frame, "policy", -195, -172, "policy", "Privacy", policyTint, () => setting.Policy(), denyAds: true, oneClick: false);
            Round(frame, "rank", -65, -172, "rank", "Ranking", rankTint, () => setting.RankButton(), denyAds: false, oneClick: false);
            Round(frame, "rate", 65, -172, "rate", "Rate", rateTint, () => setting.RateButton(), denyAds: true, oneClick: false);
            Round(frame, "exit", 195, -172, "exit", "Exit", exitTint, () => setting.ExitButton(), denyAds: false, oneClick: true);
        }
        canvas.Add(setting);
        // Setting sits on the canvas node, so hiding the frame does not deactivate the node that
        // carries the script.
        frame.SetActive(false);
        return setting;
    }

    /// <summary>
    /// Hands the row back so the caller can put a switch in it. Across the 440 width the icon spans
    /// -200 to -140, the label -120 to 80 and the switch 86 to 214, so a wider label would run
    /// under the switch.
    /// </summary>
    private static void Row(Node frame, string label, Sprite icon, float y, out Node row)
    {
        row = Widgets.Rect(frame, label + "Row", Widgets.Center, new Vector2(0, y), new Vector2(440, 80));
        Widgets.Image(row, "Icon", Widgets.Center, new Vector2(-170, 0), new Vector2(60, 60), icon, Popups.PanelInk);
        UiText t = Widgets.Text(row, "Label", Widgets.Center, new Vector2(-20, 0), new Vector2(200, 60), label, 40, Popups.PanelInk);
        t.Align = TextAlign.Left;
    }

    private static void Round(Node frame, string name, float x, float y, string icon, string caption, Rgba tint, Action click, bool denyAds, bool oneClick)
    {
        Node b = Widgets.Button(frame, name, Widgets.Center, new Vector2(x, y), new Vector2(104, 104), Sprites.ButtonRound, click, icon: Sprites.Icon(icon), denyAds: denyAds, oneClick: oneClick);
        // Widgets.Button takes no tint, so the colour is set on its image afterwards.
        b.Get<UiImage>()!.Color = tint;
        // The caption hangs on the frame, below the button: 76 down, less half the button (52) and
        // half the caption (20), leaves a gap of 4.
        Widgets.Text(frame, name + "Caption", Widgets.Center, new Vector2(x, y - 76), new Vector2(140, 40), caption, 28, Popups.PanelInk);
    }
}
