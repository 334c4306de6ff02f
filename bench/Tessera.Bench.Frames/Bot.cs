using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;

namespace Tessera.Bench.Frames;

/// <summary>
/// A player as script lines: drops the piece where it clears the most lines and touches the most walls and
/// squares, and answers the popups that stand in the way (the end of a game, a stray settings popup).
/// </summary>
internal sealed class Bot : TextReader
{
    // The popups that can stand between the bot and the next move, in the order they are answered.
    private static readonly string[] answers = ["saveme_no", "rate_later", "highscore_close", "replay", "resume"];
    private readonly Queue<string> opening;

    /// <summary>The bot plays once the opening lines (the way from the menu into a game) have run.</summary>
    public Bot(params string[] opening)
    {
        this.opening = new Queue<string>(opening);
    }

    /// <summary>Pieces dropped so far.</summary>
    public int Moves { get; private set; }

    /// <summary>Thread CPU nanoseconds spent choosing lines: the player's thinking, not the game's frames.</summary>
    public long ThinkingNs { get; private set; }

    public override string? ReadLine()
    {
        long start = Meter.ThreadCpuNs();
        try
        {
            return Think();
        }
        finally
        {
            ThinkingNs += Meter.ThreadCpuNs() - start;
        }
    }

    private string? Think()
    {
        if (opening.Count > 0) return opening.Dequeue();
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
            if (Visible(manager, name))
            {
                if (!answering)
                {
                    answering = true;
                    return "wait 3";
                }
                answering = false;
                // A drag that opened the settings instead of dropping its piece is not tried again.
                if (name == "resume" && last >= 0) missed.Add(last);
                // A press that did not close its popup: the back key closes whatever is on top.
                clicks = name == lastClick ? clicks + 1 : 0;
                lastClick = name;
                return clicks >= 2 ? "key back" : "click " + name;
            }
        }
        return "wait 0.1";
    }

    private bool answering;
    private int clicks;
    private string lastClick = "";

    /// <summary>The drop that clears the most lines, then hugs the walls and the pieces already down the most.</summary>
    private string? Move(Manager manager)
    {
        if (Cells.instance is not { IsBuilt: true } board) return null;
        int n = Data.MATRIX_N;
        if (filled.Length != n * n) filled = new bool[n * n];
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++) filled[(i * n) + j] = board.IsActiveCell(i, j);
        }
        int best = -1;
        int bestScore = int.MinValue;
        foreach (Block b in manager.blocks)
        {
            if (b.Node.IsDestroyed || b.matrixLocal.Count == 0) continue;
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n; j++)
                {
                    if (filled[(i * n) + j] || !b.CheckAbilitiInMatrixBlock(i, j)) continue;
                    int score = Score(b, i, j, n);
                    if (score <= bestScore) continue;
                    int drag = (((b.idPosInBot * n) + i) * n) + j;
                    if (missed.Contains(drag)) continue;
                    bestScore = score;
                    best = drag;
                }
            }
        }
        if (best < 0) return null;
        last = best;
        // One line per slot and cell, made once: a player's moves are no garbage of the game's frames.
        if (!lines.TryGetValue(best, out string? line)) lines[best] = line = $"drag {best / (n * n)} {best / n % n} {best % n}";
        return line;
    }

    private readonly Dictionary<int, string> lines = new();

    private bool[] filled = [];
    private readonly HashSet<int> missed = new();
    private int last = -1;

    private int Score(Block b, int i0, int j0, int n)
    {
        foreach (BPoint p in b.matrixLocal) filled[((p.x + i0) * n) + p.y + j0] = true;
        int lines = 0;
        for (int k = 0; k < n; k++)
        {
            bool row = true, col = true;
            for (int m = 0; m < n; m++)
            {
                row &= filled[(k * n) + m];
                col &= filled[(m * n) + k];
            }
            lines += (row ? 1 : 0) + (col ? 1 : 0);
        }
        int contact = 0;
        foreach (BPoint p in b.matrixLocal)
        {
            int i = p.x + i0, j = p.y + j0;
            contact += Solid(i - 1, j, n) + Solid(i + 1, j, n) + Solid(i, j - 1, n) + Solid(i, j + 1, n);
        }
        foreach (BPoint p in b.matrixLocal) filled[((p.x + i0) * n) + p.y + j0] = false;
        return (lines * 100) + contact;
    }

    private int Solid(int i, int j, int n) => i < 0 || j < 0 || i >= n || j >= n || filled[(i * n) + j] ? 1 : 0;

    private static bool Visible(Manager manager, string name)
    {
        IReadOnlyList<NodeScript> scripts = manager.Engine.World.Scripts;
        for (int k = 0; k < scripts.Count; k++)
        {
            if (scripts[k] is UiButton b && b.ScriptName == name && b.Interactable && b.Node.ActiveInHierarchy && !b.Node.IsDestroyed) return true;
        }
        return false;
    }
}
