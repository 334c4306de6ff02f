using Tessera.Engine;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;

namespace Tessera.Bench.Frames;

/// <summary>
/// A player as script lines: drops the first tray piece that fits at the first place it fits (bottom row
/// first, which keeps the board busy and clears lines often), and answers the end-of-game popups.
/// </summary>
internal sealed class Bot : TextReader
{
    // The popups that can stand between the bot and the next move, in the order they are answered.
    private static readonly string[] answers = ["saveme_no", "highscore_close", "rate_later", "replay"];
    private readonly string? opening;
    private bool opened;

    public Bot(string? opening)
    {
        this.opening = opening;
    }

    /// <summary>Pieces dropped so far.</summary>
    public int Moves { get; private set; }

    public override string? ReadLine()
    {
        if (!opened && opening != null)
        {
            opened = true;
            return opening;
        }
        opened = true;
        if (Manager.instance is not { Node.IsDestroyed: false } manager) return "wait 0.1";
        if (!Data.isPauseGame)
        {
            string? move = Move(manager);
            if (move != null)
            {
                Moves++;
                return move;
            }
        }
        foreach (string name in answers)
        {
            if (Visible(name)) return "click " + name;
        }
        return "wait 0.1";
    }

    private static string? Move(Manager manager)
    {
        Cells board = Cells.instance!;
        for (int slot = 0; slot < 3; slot++)
        {
            foreach (Block b in manager.blocks)
            {
                if (b.idPosInBot != slot || b.Node.IsDestroyed) continue;
                for (int i = 0; i < Data.MATRIX_N; i++)
                {
                    for (int j = 0; j < Data.MATRIX_N; j++)
                    {
                        if (!board.IsActiveCell(i, j) && b.CheckAbilitiInMatrixBlock(i, j)) return $"drag {slot} {i} {j}";
                    }
                }
            }
        }
        return null;
    }

    private static bool Visible(string name)
    {
        IReadOnlyList<NodeScript> scripts = GameEngine.Current.World.Scripts;
        for (int k = 0; k < scripts.Count; k++)
        {
            if (scripts[k] is UiButton b && b.ScriptName == name && b.Interactable && b.Node.ActiveInHierarchy && !b.Node.IsDestroyed) return true;
        }
        return false;
    }
}
