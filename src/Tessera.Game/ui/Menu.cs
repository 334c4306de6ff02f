using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.Online;
using Tessera.Game.Persistence;
using Tessera.Game.Scenes;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.UI;

/// <summary>The menu scene: the four modes, leaderboard, rate, share and settings; its entrance and exit.</summary>
public sealed class Menu : SceneSingleton<Menu>
{
    public UiRect top = null!;
    public UiRect title = null!;
    public UiRect bottom = null!;
    public UiRect character = null!;
    public UiRect button88 = null!;
    public UiRect buttonBomb = null!;
    public UiRect buttonRotate = null!;
    public UiRect button1010 = null!;
    public UiRect buttonRank = null!;
    public UiRect buttonRate = null!;
    public UiRect buttonShare = null!;
    public UiRect buttonSetting = null!;
    public UiImage blackIn = null!;

    /// <summary>A mode was chosen and the exit animation runs.</summary>
    public bool isLeaving;

    protected override void Claimed()
    {
        Data.InitStatic(Engine);
        Engine.ButtonFocusAllowed = null;
    }

    protected override void FirstFrame()
    {
        Engine.Platform.SetFullScreen(false);
        MusicManager? music = MusicManager.instance;
        if (Data.isMusic == 1 && music != null && !MusicManager.IsPlaying(music.audioSourceBG)) MusicManager.Play(music.audioSourceBG, 1);
        Engine.Clock.TargetFrameRate = 60;
        EffectIn();
    }

    // Only keys move it: the frames without input pass it by.
    protected override void EveryFrame()
    {
        RestUntilInput();
        ModeKeys();
        if (!Engine.Input.WasPressed(Key.Back)) return;
        if (!SharedPopups.CloseOnBack(Data.idPopup)) Engine.Platform.Quit();
    }

    /// <summary>1 to 4 press the mode buttons in the order they read on screen, as a finger would: only a button a finger could reach.</summary>
    private void ModeKeys()
    {
        // Not idPopup: it still names the game's last popup after Home, with nothing open here.
        if (isLeaving) return;
        InputState input = Engine.Input;
        UiRect? button = input.WasPressed(Key.One) ? button88
            : input.WasPressed(Key.Two) ? buttonBomb
            : input.WasPressed(Key.Three) ? buttonRotate
            : input.WasPressed(Key.Four) ? button1010
            : null;
        if (button?.Node.Get<UiButton>() is { IsReachable: true } b) b.Click();
    }

    protected override void AppPause(bool paused)
    {
        if (paused) return;
        if (!Data.isAllowShowVideo)
        {
            Data.isAllowShowVideo = true;
            return;
        }
        if (Engine.Random.Next(0, 1000) % 100 < 50) AdsController.instance?.ShowInterstitial();
    }

    /// <summary>The mode button: the menu leaves, then the game scene of that mode loads once the fade is black.</summary>
    public void ChooseMode(int typeBlock)
    {
        if (isLeaving) return;
        isLeaving = true;
        // Nothing else may open over a menu that is already on its way out.
        foreach (UiButton b in Node.World!.FindAll<UiButton>())
        {
            // Only the menu's own: what lives across scenes (the advertisements) must keep answering.
            if (!b.Node.Root.KeepAcrossScenes) b.Interactable = false;
        }
        EffectOut();
        Engine.Tweens.Delay(1.9f, () => GotoGame(typeBlock), Node);
    }

    public void GotoGame(int typeBlock)
    {
        Data.idTypeGame = typeBlock;
        Data.Init();
        Engine.Scenes.Load(SceneNames.GamePlay);
    }

    public void SettingClick()
    {
        Data.idPopup = 1;
        Setting.instance?.SetActive(true);
    }

    public void RateClick()
    {
        Engine.Prefs.SetBool(PrefKeys.Rate, false);
        Engine.Prefs.Flush();
        Engine.Platform.OpenUrl(GameSettings.Current.StorePage);
    }

    public void LeaderBoardClick() => DataServer.Request(2);

    public void ShareClick() => Share.Start(false);

    // Where the layout puts Classic among the four modes, and where it goes when it is the only one.
    private const float classicY = 16;
    private const float soloClassicY = -120;

    public void EffectIn()
    {
        bool extraModes = Data.countHelp > 0;
        buttonBomb.Node.SetActive(extraModes);
        buttonRotate.Node.SetActive(extraModes);
        button1010.Node.SetActive(extraModes);
        // Alone, Classic sits in the middle of the free space, and the mascot still stands on it.
        MoveY(character, extraModes ? 0 : soloClassicY - classicY, 0.8f, 0, Ease.OutBack);
        MoveY(top, -160, 0.5f, 0.2f, Ease.Default);
        MoveY(bottom, 0, 0.3f, 0.2f, Ease.Default);
        Grow(title, 1, 0.8f, 0.3f, Ease.OutBack);
        if (extraModes)
        {
            Grow(button1010, 1, 0.8f, 0.5f, Ease.OutBack);
            Grow(buttonRotate, 1, 0.8f, 0.7f, Ease.OutBack);
            Grow(buttonBomb, 1, 0.8f, 0.7f, Ease.OutBack);
            // The two side buttons share one spot until they part; neither takes a press before that.
            SetPressable(false);
            MoveX(buttonRotate, 155, 0.6f, 0.9f, Ease.Default);
            MoveX(buttonBomb, -155, 0.6f, 0.9f, Ease.Default).OnComplete(() => SetPressable(true));
        }
        else
        {
            button88.AnchoredPosition = new Vector2(0, soloClassicY);
        }
        Grow(button88, 1, 0.6f, 0.5f, Ease.OutBack);
        Grow(buttonRank, 1, 0.3f, 0.8f, Ease.OutBack);
        Grow(buttonRate, 1, 0.3f, 1.0f, Ease.OutBack);
        Grow(buttonShare, 1, 0.3f, 1.2f, Ease.OutBack);
        Grow(buttonSetting, 1, 0.3f, 1.4f, Ease.OutBack);
    }

    public void EffectOut()
    {
        foreach (UiRect r in new[] { buttonRank, buttonRate, buttonShare, buttonSetting }) Grow(r, 0, 0.6f, 0, Ease.InBack);
        Grow(buttonRotate, 0, 0.4f, 0, Ease.InBack);
        MoveX(buttonRotate, 355, 0.4f, 0, Ease.Default);
        Grow(button1010, 0, 0.6f, 0, Ease.InBack);
        Grow(buttonBomb, 0, 0.4f, 0, Ease.InBack);
        MoveX(buttonBomb, -355, 0.4f, 0, Ease.Default);
        Grow(button88, 0, 0.8f, 0.3f, Ease.InBack);
        Grow(character, 2, 1.0f, 0.4f, Ease.Default);
        UiRect c = character;
        Engine.Tweens.Vector(c.Node, () => c.AnchoredPosition, v => c.AnchoredPosition = v, new Vector2(700, -315), 1.0f).SetDelay(0.4f);
        Grow(title, 0, 1.0f, 0.4f, Ease.InBack);
        Engine.Tweens.Delay(1.4f, () =>
        {
            blackIn.Node.SetActive(true);
            blackIn.Color = Rgba.Black.WithAlpha(0);
            Engine.Tweens.Color(blackIn, Rgba.Black, 0.5f);
        }, Node);
    }

    private void MoveY(UiRect r, float y, float duration, float delay, Ease ease) =>
        Engine.Tweens.Float(r.Node, () => r.AnchoredPosition.Y, v => r.AnchoredPosition = r.AnchoredPosition with { Y = v }, y, duration).SetDelay(delay).SetEase(ease);

    private void SetPressable(bool on)
    {
        buttonRotate.Node.Get<UiButton>()!.Interactable = on;
        buttonBomb.Node.Get<UiButton>()!.Interactable = on;
    }

    private Tween MoveX(UiRect r, float x, float duration, float delay, Ease ease) =>
        Engine.Tweens.Float(r.Node, () => r.AnchoredPosition.X, v => r.AnchoredPosition = r.AnchoredPosition with { X = v }, x, duration).SetDelay(delay).SetEase(ease);

    private void Grow(UiRect r, float scale, float duration, float delay, Ease ease) =>
        Engine.Tweens.Scale(r.Node, scale, duration).SetDelay(delay).SetEase(ease);
}
