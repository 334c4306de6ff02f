using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI;

/// <summary>The banner over the board when a game ends: a ribbon with its caption.</summary>
public static class EndLabel
{
    public static void Show(Node label, string caption)
    {
        TextView? text = label.GetInChildren<TextView>();
        if (text != null) text.Text = caption;
        label.SetUniformScale(1);
        label.SetActive(true);
    }
}
