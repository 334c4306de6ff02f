using Tessera.Game.Online;

namespace Tessera.Game.UI;

/// <summary>The back key over the popups both scenes have: the settings, the leaderboard, its notice and its rename field.</summary>
public static class SharedPopups
{
    /// <summary>Closes the shared popup that <paramref name="idPopup"/> names; false when it names none of them.</summary>
    public static bool CloseOnBack(int idPopup)
    {
        switch (idPopup)
        {
            case 1:
                Setting.instance?.ResumeButton();
                return true;
            case 3:
                LeaderBoard.instance?.Hide();
                return true;
            case 4:
                LeaderBoard.instance?.SetActiveNoti(false);
                return true;
            case 5:
                LeaderBoard.instance?.SetActiveRename(false);
                return true;
            default:
                return false;
        }
    }
}
