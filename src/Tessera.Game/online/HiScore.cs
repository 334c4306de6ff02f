using System.Globalization;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;

namespace Tessera.Game.Online;

/// <summary>One row of the leaderboard: rank (own row only), name and score.</summary>
public sealed class HiScore : NodeScript
{
    public UiText? txtStt;
    public UiText txtName = null!;
    public UiText txtScore = null!;
    public UiImage plate = null!;

    public void setName(string playerName) => txtName.Text = playerName;

    public void setScore(int score) => txtScore.Text = score.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rank 0 means the service has not ranked the player (no score yet).</summary>
    public void setStt(int stt)
    {
        if (txtStt != null) txtStt.Text = stt > 0 ? "#" + stt.ToString(CultureInfo.InvariantCulture) : "#-";
    }

    /// <summary>The player's own entry among the rows stands out in the own row's colours.</summary>
    public void SetHighlight(bool isPlayer, Sprite normal, Sprite highlighted)
    {
        plate.Sprite = isPlayer ? highlighted : normal;
    }

    /// <summary>A row the answer did not fill shows nothing of an earlier answer.</summary>
    public void Blank()
    {
        txtName.Text = "";
        txtScore.Text = "";
        if (txtStt != null) txtStt.Text = "";
        Node.SetActive(false);
    }
}
