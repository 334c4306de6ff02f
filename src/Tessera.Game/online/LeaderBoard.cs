using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.Text;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.Persistence;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Online;

/// <summary>The leaderboard popup of a scene: loading, the rows with the player's own row last, the notice when the service fails, and renaming.</summary>
public sealed class LeaderBoard : SceneSingleton<LeaderBoard>
{
    private static readonly Rgba disabledTint = Rgba.FromBytes(128, 128, 128);

    public HiScore[] hiScores = Array.Empty<HiScore>();
    public Node Frame = null!;
    public Node noti = null!;
    public Node loadingObject = null!;
    public Node renameButton = null!;
    public UiImage imageShadow = null!;
    public UiButton okRename = null!;
    public UiTextField inputField = null!;
    public UiImage imgOkRename = null!;
    public Node renameField = null!;

    /// <summary>Shown in place of the rows when the answer has none.</summary>
    public Node emptyNote = null!;
    public int idPopupPre;
    public Sprite title88 = null!;
    public Sprite title1010 = null!;
    public Sprite titleBomb = null!;
    public Sprite titleTime = null!;
    public UiImage title = null!;
    public UiText titleText = null!;
    public Sprite rowSprite = null!;
    public UiImage[] tabs = Array.Empty<UiImage>();
    public UiText[] tabCaptions = Array.Empty<UiText>();
    public int[] tabModes = Array.Empty<int>();
    public Sprite tabOn = null!;
    public Sprite tabOff = null!;
    public Rgba tabInk;
    public Sprite ownRowSprite = null!;

    /// <summary>The request whose answer the board waits for; 0 when it waits for none.</summary>
    private int waitingFor;
    private bool closing;

    /// <summary>The mode of the request being waited for (or last shown).</summary>
    public int requestMode = Data.TYPE_CLASSIC;

    /// <summary>The mode whose title and rows are on show.</summary>
    public int shownMode = Data.TYPE_CLASSIC;

    public bool IsOpen => imageShadow.Node.ActiveSelf;

    public bool IsLoading => loadingObject.ActiveSelf;

    public bool IsNoticeShown => noti.ActiveSelf;

    public bool IsListShown => Frame.ActiveSelf;

    public bool IsRenaming => renameField.ActiveSelf;

    public bool IsWaitingFor(int ticket) => ticket != 0 && waitingFor == ticket;

    /// <summary>Opens in the loading state for the request <paramref name="ticket"/>; every third opening of the run asks for an interstitial.</summary>
    public void Show(int ticket, int mode, bool isOpening = true)
    {
        if (isOpening && Data.countView < 2)
        {
            Data.countView++;
        }
        else if (isOpening)
        {
            AdsController.instance?.ShowInterstitial();
            Data.countView = 0;
        }
        Engine.Tweens.Kill(noti);
        noti.SetActive(false);
        imageShadow.Node.SetActive(true);
        loadingObject.SetActive(true);
        if (Data.idPopup is not (3 or 4 or 5)) idPopupPre = Data.idPopup;
        Data.idPopup = 3;
        waitingFor = ticket;
        requestMode = mode;
        MarkTab(mode);
        closing = false;
    }

    /// <summary>Fills and shows the panel with an answer: rows from the top, the rest blank, the player's own row last.</summary>
    public void SetData(List<LeaderBoardData.Player> list, int scorePlayer, int playerPos, int playerIDAvatar)
    {
        Data.isPlayEffect = true;
        waitingFor = 0;
        shownMode = requestMode;
        title.Sprite = shownMode switch
        {
            Data.TYPE_BOMB => titleBomb,
            Data.TYPE_1010 => title1010,
            Data.TYPE_TIME => titleTime,
            _ => title88,
        };
        titleText.Text = ModeName(shownMode);
        MarkTab(shownMode);
        bool wasShown = Frame.ActiveSelf;
        Frame.SetActive(true);
        if (!wasShown)
        {
            Engine.Tweens.Kill(Frame);
            Frame.SetUniformScale(1);
            PopBounce.Play(Frame);
        }
        loadingObject.SetActive(false);
        noti.SetActive(false);
        HiScore own = hiScores[^1];
        own.Node.SetActive(true);
        own.setStt(playerPos);
        string stored = Engine.KeyValues.GetString(PrefKeys.Name, "");
        string ownName = stored.Length > 0 ? stored : Data.namePlayer;
        own.setName(ownName);
        own.setScore(scorePlayer);
        int n = Math.Min(list.Count, hiScores.Length - 1);
        emptyNote.SetActive(n == 0);
        for (int i = 0; i < hiScores.Length - 1; i++)
        {
            if (i >= n)
            {
                hiScores[i].Blank();
                continue;
            }
            // Any server may answer: a name keeps only what the name rule lets through, so no control or direction mark reaches the row.
            string name = PlayerName.Clean(list[i].player_name);
            hiScores[i].Node.SetActive(true);
            hiScores[i].setName(name);
            hiScores[i].setScore(list[i].score);
            hiScores[i].SetHighlight(name == ownName && list[i].score == scorePlayer, rowSprite, ownRowSprite);
        }
        Data.isPlayEffect = false;
    }

    /// <summary>A mode tab: that mode's board in place of this one.</summary>
    public void ShowMode(int mode)
    {
        if (mode == requestMode && (waitingFor != 0 || (Frame.ActiveSelf && shownMode == mode))) return;
        SetRenameShown(false);
        Data.idPopup = 3;
        DataServer.RequestMode(2, mode, isOpening: false);
    }

    private void MarkTab(int mode)
    {
        for (int k = 0; k < tabs.Length; k++)
        {
            bool on = tabModes[k] == mode;
            tabs[k].Sprite = on ? tabOn : tabOff;
            tabCaptions[k].Color = on ? Rgba.White : tabInk;
        }
    }

    public static string ModeName(int mode) => mode switch
    {
        Data.TYPE_BOMB => "Bomb",
        Data.TYPE_1010 => "10 x 10",
        Data.TYPE_TIME => "Time",
        _ => "Classic",
    };

    /// <summary>Closes the popup; a late answer finds it no longer waiting and opens nothing.</summary>
    public void Hide()
    {
        if (closing || !IsOpen) return;
        closing = true;
        waitingFor = 0;
        SetRenameShown(false);
        Engine.Tweens.Kill(Frame);
        Frame.SetUniformScale(1);
        PopBounce.Play(Frame).OnComplete(() =>
        {
            SoundManager.PlaySound("dialog", 0.6f);
            Data.isPlayEffect = true;
            imageShadow.Node.SetActive(false);
            Frame.SetActive(false);
            loadingObject.SetActive(false);
            noti.SetActive(false);
            Data.isPlayEffect = false;
            Data.idPopup = idPopupPre;
            closing = false;
        });
    }

    public void SetActiveLoading(bool isActive) => loadingObject.SetActive(isActive);

    /// <summary>Shows the notice of a failed request, or closes it, which leaves the whole leaderboard.</summary>
    public void SetActiveNoti(bool isActive)
    {
        if (isActive)
        {
            noti.SetActive(true);
            imageShadow.Node.SetActive(true);
            Engine.Tweens.Kill(noti);
            noti.SetUniformScale(1);
            PopBounce.Play(noti);
        }
        else
        {
            waitingFor = 0;
            PopBounce.Play(noti).OnComplete(() =>
            {
                noti.SetActive(false);
                // The list may have been open under the notice (a rename that failed): it closes with it.
                Frame.SetActive(false);
                loadingObject.SetActive(false);
                imageShadow.Node.SetActive(false);
            });
        }
        Data.idPopup = isActive ? 4 : idPopupPre;
    }

    /// <summary>The notice's button: the same request again.</summary>
    public void TryAgain() => DataServer.RequestMode(2, requestMode);

    public void SetActiveRename(bool isActive)
    {
        SetRenameShown(isActive);
        Data.idPopup = isActive ? 5 : 3;
    }

    private void SetRenameShown(bool isActive)
    {
        inputField.Text = Data.namePlayer;
        inputField.Focused = isActive;
        renameField.SetActive(isActive);
        renameButton.SetActive(!isActive);
        ChangeValueInput();
    }

    /// <summary>OK takes only a name the rule accepts.</summary>
    public void ChangeValueInput()
    {
        bool ok = PlayerName.Normalize(inputField.Text) != null;
        okRename.Interactable = ok;
        imgOkRename.Color = ok ? Rgba.White : disabledTint;
    }

    /// <summary>Enter in the field: OK, when OK would take the press.</summary>
    public void SubmitRename()
    {
        if (okRename.Interactable) OKRename();
    }

    /// <summary>Keeps the new name and asks again, so the service hears it and the rows show it.</summary>
    public void OKRename()
    {
        string? name = PlayerName.Normalize(inputField.Text);
        if (name == null) return;
        Data.namePlayer = name;
        Engine.KeyValues.SetString(PrefKeys.Name, name);
        Engine.KeyValues.Save();
        SetActiveRename(false);
        DataServer.RequestMode(2, shownMode);
    }
}
