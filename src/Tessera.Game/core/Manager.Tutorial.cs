using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.UI;

namespace Tessera.Game.Core;

/// <summary>The guided tutorial: the hand, the caption of each step and the pale target of the guided steps.</summary>
public sealed partial class Manager
{
    // With no piece that fits, the hand only shows the way from the tray onto the board.
    private static readonly Vector3 freeStepStart = new(0, TrayRestY, -3);
    private static readonly Vector3 freeStepEnd = new(0, 0.18f, -3);

    /// <summary>The one board cell that takes the piece's anchor square in the guided steps 0, 1 and 2.</summary>
    public static readonly (int Row, int Col)[] helpAnchors = { (5, 3), (6, 5), (5, 4) };

    /// <summary>What each step teaches, shown above the board while it runs.</summary>
    public static readonly string[] helpCaptions =
    {
        "Fill a row to clear it", "Rows and columns both clear", "Clear several at once for more", "Place all three for new pieces",
    };

    /// <summary>The pale copies of the piece on its landing cells, for the whole of a guided step.</summary>
    public readonly List<Node> helpTarget = new();

    /// <summary>Shows and animates the tutorial hand for the current step, or hides it.</summary>
    public void SetGuilHand(bool isActive)
    {
        if (!isActive)
        {
            mySequence?.Kill();
            mySequence = null;
            guid_hand.SetActive(false);
            return;
        }
        (Vector3 start, Vector3 end) = HandPath();
        mySequence?.Kill();
        guid_hand.Position = start;
        guid_hand.SetUniformScale(0.8f);
        Sequence seq = Engine.Tweens.Sequence(guid_hand);
        seq.Append(Engine.Tweens.Scale(guid_hand, 1f, 0.3f).SetDelay(0.2f).SetEase(Ease.Linear));
        seq.Append(Engine.Tweens.Move(guid_hand, end, 1f).SetDelay(0.3f).SetEase(Ease.Linear));
        seq.Append(Engine.Tweens.Scale(guid_hand, 1.2f, 0.3f).SetDelay(0.5f).SetEase(Ease.Linear));
        seq.Append(Engine.Tweens.Move(guid_hand, end, 0.7f).SetEase(Ease.Linear));
        seq.SetLoops(-1);
        mySequence = seq;
        guid_hand.SetActive(true);
    }

    /// <summary>
    /// From the step's piece in the tray to where the pointer goes to drop it on the target. The hand's node is its
    /// fingertip and the path is a mouse's, whose piece floats just above it: that is the desktop player's pointer.
    /// The last step has no target: there the hand takes the middle piece to its fit nearest the centre.
    /// </summary>
    private (Vector3 Start, Vector3 End) HandPath()
    {
        int step = Data.countHelp;
        Block? piece;
        (int row, int col) cell;
        if (step >= 0 && step < helpAnchors.Length)
        {
            piece = blocks.LastOrDefault(b => !b.Node.IsDestroyed);
            cell = helpAnchors[step];
        }
        else
        {
            piece = blocks.FirstOrDefault(b => !b.Node.IsDestroyed && b.idPosInBot == 1) ?? blocks.FirstOrDefault(b => !b.Node.IsDestroyed);
            if (piece == null || !AnyFit(piece)) return (freeStepStart, freeStepEnd);
            cell = NearestFit(piece, Data.MATRIX_N / 2, Data.MATRIX_N / 2);
        }
        if (piece == null) return (freeStepStart, freeStepEnd);
        Vector2 anchor = piece.HeldAnchorOffset();
        Vector3 at = Data.MatrixToPos(cell.row, cell.col);
        var start = new Vector3(Data.POS_BLOCK_BOT[piece.idPosInBot], TrayRestY, freeStepStart.Z);
        return (start, new Vector3(at.X - anchor.X, at.Y - anchor.Y - piece.MouseLift(), freeStepStart.Z));
    }

    /// <summary>The caption of the current step and, in a guided step, the target under its piece; both go when the tutorial ends.</summary>
    public void ShowHelpStep()
    {
        ClearHelpTarget();
        bool running = Data.IsTutorialRunning;
        GamePlayUI.instance?.SetHelpCaption(running ? helpCaptions[Math.Max(0, Data.countHelp)] : null);
        if (!running || Data.countHelp < 0 || Data.countHelp >= helpAnchors.Length) return;
        Block? piece = blocks.LastOrDefault(b => !b.Node.IsDestroyed);
        Cells? board = Cells.instance;
        if (piece == null || board == null || !board.IsBuilt) return;
        (int row, int col) = helpAnchors[Data.countHelp];
        foreach (BPoint p in piece.GetMatrixWorld(row, col))
        {
            if (p.x < 0 || p.x >= Data.MATRIX_N || p.y < 0 || p.y >= Data.MATRIX_N) continue;
            var mark = new Node("HelpTarget");
            mark.Add(new SpriteView { Sprite = MyResources.instance!.spriteCellFront[piece.idSprite], Order = 1, Tint = Rgba.White.WithAlpha(0.4f) });
            board.Node.AddChild(mark);
            Vector3 c = board.transformsCells[p.x, p.y].LocalPosition;
            mark.LocalPosition = c with { Z = c.Z - 0.02f };
            mark.SetUniformScale(Data.scaleBlockTypeGame * 0.9f);
            helpTarget.Add(mark);
        }
    }

    /// <summary>Takes the pale target away (the piece has landed on it).</summary>
    public void ClearHelpTarget()
    {
        foreach (Node n in helpTarget) Node.World?.Destroy(n);
        helpTarget.Clear();
    }
}
