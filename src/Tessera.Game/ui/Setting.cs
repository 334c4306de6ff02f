using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.Online;
using Tessera.Game.Persistence;
using Tessera.Game.Scenes;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.UI;

/// <summary>The settings popup of either scene: sound, music, resume, restart, home, rate, exit, privacy.</summary>
public sealed class Setting : SceneSingleton<Setting>
{
    public UiImage S = null!;
    public UiImage M = null!;
    public Sprite on = null!;
    public Sprite off = null!;
    public UiImage blackImage = null!;
    public Node frame = null!;

    public bool IsOpen => frame.ActiveSelf;

    protected override void FirstFrame()
    {
        S.Sprite = Data.isSound > 0 ? on : off;
        M.Sprite = Data.isMusic > 0 ? on : off;
    }

    public void SetActive(bool isActive)
    {
        // The clock stops and starts at once, not after the bounce.
        Manager.PauseClock(isActive);
        if (isActive)
        {
            blackImage.Node.SetActive(true);
            frame.SetActive(true);
            PopBounce.Play(frame);
        }
        else
        {
            PopBounce.Play(frame).OnComplete(() =>
            {
                blackImage.Node.SetActive(false);
                frame.SetActive(false);
            });
        }
    }

    public void SoundButton()
    {
        Data.isSound = Data.isSound == 0 ? 1 : 0;
        S.Sprite = Data.isSound > 0 ? on : off;
        Engine.Prefs.SetInt(PrefKeys.Sound, Data.isSound);
        Engine.Prefs.Flush();
    }

    public void MusicButton()
    {
        MusicManager? music = MusicManager.instance;
        if (Data.isMusic != 0)
        {
            Data.isMusic = 0;
            if (music != null && MusicManager.IsPlaying(music.audioSourceBG)) MusicManager.Pause(music.audioSourceBG);
        }
        else
        {
            Data.isMusic = 1;
            if (music != null && !MusicManager.IsPlaying(music.audioSourceBG)) MusicManager.Play(music.audioSourceBG, 1);
        }
        M.Sprite = Data.isMusic > 0 ? on : off;
        Engine.Prefs.SetInt(PrefKeys.Music, Data.isMusic);
        Engine.Prefs.Flush();
    }

    public void ResumeButton()
    {
        Data.isPauseGame = false;
        Data.isPlayEffect = false;
        Data.idPopup = 0;
        SetActive(false);
    }

    public void RankButton() => DataServer.Request(2);

    public void HomeButton() => GoHome(Engine, Manager.instance, this);

    /// <summary>Back to the menu from a panel that is not this popup (the game-over panel).</summary>
    public static void GoHome(GameEngine engine, Manager? manager) => GoHome(engine, manager, null);

    /// <summary>Back to the menu: animations stop where they are, the game is saved unless it is over, the popup closes, the screen fades to black.</summary>
    private static void GoHome(GameEngine engine, Manager? manager, Setting? popup)
    {
        engine.Tweens.KillAll(false);
        if (manager == null)
        {
            engine.Scenes.Load(SceneNames.Menu);
            return;
        }
        if (!Data.isGameOver) manager.SaveGameData();
        popup?.SetActive(false);
        UiImage black = manager.blackOut;
        black.Node.SetActive(true);
        black.Color = Rgba.Black.WithAlpha(0);
        engine.Tweens.Color(black, Rgba.Black, 0.5f)
            .OnComplete(() => engine.Scenes.Load(SceneNames.Menu));
    }

    public void RateButton() => Engine.Platform.OpenUrl(GameSettings.Current.StorePage);

    public void ReSetButton()
    {
        AdsController.instance?.ShowInterstitial();
        Manager.instance?.ResetButton();
        Data.isPauseGame = false;
        Data.isPlayEffect = false;
        Data.idPopup = 0;
        SetActive(false);
    }

    /// <summary>Quits; the game is kept as on any close (the host pauses before it ends).</summary>
    public void ExitButton() => Engine.Platform.Quit();

    public void Policy() => Engine.Platform.OpenUrl(GameSettings.Current.PrivacyPage);
}
