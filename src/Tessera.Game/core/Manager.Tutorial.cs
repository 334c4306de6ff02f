using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.UI;

namespace Tessera.Game.Core;

/// <summary>The guided tutorial: the hand, the caption of each step and the pale target of the guided steps.</summary>
public sealed partial class Manager
{
    private static readonly Vector3[] handStart = { new(0, -4.49f, -3.3f), new(0, -4.58f, -3), new(0, -4.44f, -3), new(0, -4.44f, -3) };
    private static readonly Vector3[] handEnd = { new(0, 0.61f, -3.3f), new(0.38f, 0.18f, -3), new(0, 0.18f, -3), new(0, 0.18f, -3) };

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
        int step = Math.Clamp(Data.countHelp, 0, 3);
        mySequence?.Kill();
        guid_hand.Position = handStart[step];
        guid_hand.SetUniformScale(0.8f);
        Sequence seq = Engine.Tweens.Sequence(guid_hand);
        seq.Append(Engine.Tweens.Scale(guid_hand, 1f, 0.3f).SetDelay(0.2f).SetEase(Ease.Linear));
        seq.Append(Engine.Tweens.Move(guid_hand, handEnd[step], 1f).SetDelay(0.3f).SetEase(Ease.Linear));
        seq.Append(Engine.Tweens.Scale(guid_hand, 1.2f, 0.3f).SetDelay(0.5f).SetEase(Ease.Linear));
        seq.Append(Engine.Tweens.Move(guid_hand, handEnd[step], 0.7f).SetEase(Ease.Linear));
        seq.SetLoops(-1);
        mySequence = seq;
        guid_hand.SetActive(true);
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
