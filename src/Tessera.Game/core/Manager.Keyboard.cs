using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Core;

/// <summary>Play without a mouse: a tray piece picked by key sits on the board as a ghost and moves cell by cell.</summary>
public sealed partial class Manager
{
    /// <summary>The piece the keyboard holds, or none.</summary>
    public Block? keyBlock;

    /// <summary>The board cell under the held piece's anchor square (row from the bottom, column from the left).</summary>
    public int keyRow, keyCol;

    /// <summary>Lift scale of a held piece, the same as a finger's pick-up.</summary>
    private const float keyScale = 1.1f;

    /// <summary>Reads the play keys; true when a key was used here, so the back key does not also open the settings.</summary>
    private bool KeyboardStep(InputState input)
    {
        if (keyBlock != null && (Data.isPauseGame || Data.idPopup != 0 || keyBlock.Node.World == null))
        {
            PutKeyBlockBack();
            return false;
        }
        if (Data.isPauseGame || Data.idPopup != 0 || isBlockTouched) return false;
        int slot = input.WasPressed(Key.One) ? 0 : input.WasPressed(Key.Two) ? 1 : input.WasPressed(Key.Three) ? 2 : -1;
        if (slot < 0 && input.WasPressed(Key.Tab)) slot = NextKeySlot();
        if (slot >= 0) PickByKey(slot);
        if (keyBlock == null) return false;
        if (input.WasPressed(Key.Back))
        {
            PutKeyBlockBack();
            return true;
        }
        if (input.WasPressed(Key.Up) || input.WasPressed(Key.W)) MoveKeyBlock(1, 0);
        else if (input.WasPressed(Key.Down) || input.WasPressed(Key.S)) MoveKeyBlock(-1, 0);
        else if (input.WasPressed(Key.Left) || input.WasPressed(Key.A)) MoveKeyBlock(0, -1);
        else if (input.WasPressed(Key.Right) || input.WasPressed(Key.D)) MoveKeyBlock(0, 1);
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space))
        {
            Block block = keyBlock;
            keyBlock = null;
            block.Up();
        }
        return false;
    }

    /// <summary>The slot after the held one that holds a piece that fits somewhere.</summary>
    private int NextKeySlot()
    {
        int from = keyBlock?.idPosInBot ?? -1;
        for (int step = 1; step <= 3; step++)
        {
            int s = (from + step + 3) % 3;
            if (blocks.Exists(b => b.idPosInBot == s && b.isVisible)) return s;
        }
        return -1;
    }

    private void PickByKey(int slot)
    {
        Block? block = blocks.Find(b => b.idPosInBot == slot);
        if (block == null || block == keyBlock) return;
        if (!block.isVisible)
        {
            SoundManager.PlaySound("move_bad", 0.8f);
            return;
        }
        (int row, int col) start = keyBlock != null ? (keyRow, keyCol) : (Data.MATRIX_N / 2, Data.MATRIX_N / 2);
        if (keyBlock != null) PutKeyBlockBack();
        keyBlock = block;
        Engine.Tweens.Kill(block.mTranform);
        block.mTranform.SetUniformScale(keyScale);
        block.isEffectMove = true;
        (keyRow, keyCol) = NearestFit(block, start.row, start.col);
        ShowKeyGhost();
        if (Data.countHelp < 4) SetGuilHand(false);
    }

    /// <summary>Moves the ghost to the next cell that fits in that direction (any cell of the line when nothing fits).</summary>
    private void MoveKeyBlock(int di, int dj)
    {
        Block block = keyBlock!;
        int n = Data.MATRIX_N;
        bool anyFit = AnyFit(block);
        int bestRow = -1, bestCol = -1, bestAlong = int.MaxValue, bestAcross = int.MaxValue;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                int along = (di * (i - keyRow)) + (dj * (j - keyCol));
                if (along <= 0) continue;
                int across = di != 0 ? Math.Abs(j - keyCol) : Math.Abs(i - keyRow);
                if (anyFit ? !block.CheckAbilitiInMatrixBlock(i, j) : across != 0) continue;
                // The same row (or column) first, then the nearest step along it.
                if (across > bestAcross || (across == bestAcross && along >= bestAlong)) continue;
                (bestRow, bestCol, bestAlong, bestAcross) = (i, j, along, across);
            }
        }
        if (bestRow < 0) return;
        (keyRow, keyCol) = (bestRow, bestCol);
        ShowKeyGhost();
    }

    private static bool AnyFit(Block block)
    {
        int n = Data.MATRIX_N;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                if (block.CheckAbilitiInMatrixBlock(i, j)) return true;
            }
        }
        return false;
    }

    /// <summary>The fitting anchor closest to (row, col), or (row, col) itself when nothing fits.</summary>
    private static (int, int) NearestFit(Block block, int row, int col)
    {
        int n = Data.MATRIX_N;
        (int, int) best = (row, col);
        int bestDistance = int.MaxValue;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                int d = ((i - row) * (i - row)) + ((j - col) * (j - col));
                if (d >= bestDistance || !block.CheckAbilitiInMatrixBlock(i, j)) continue;
                best = (i, j);
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Puts the held piece's anchor square on the ghost cell and lets the preview follow.</summary>
    private void ShowKeyGhost()
    {
        Block block = keyBlock!;
        Vector3 root = block.mTranform.Position;
        Vector3 offset = block.trans[0].Position - root;
        Vector3 cell = Cells.instance!.Node.TransformPoint(Data.MatrixToPos(keyRow, keyCol));
        block.mTranform.Position = new Vector3(cell.X - offset.X, cell.Y - offset.Y, root.Z);
        block.SetMove();
    }

    private void PutKeyBlockBack()
    {
        Block? block = keyBlock;
        keyBlock = null;
        if (block?.Node.World != null) block.PutBack();
    }
}
