using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Core;

/// <summary>The greying at the end of a game and the rescue clear of the second chance.</summary>
public sealed partial class Cells
{
    private int shakingCount;

    /// <summary>End blocks over the filled cells, row by row from the bottom, 0.1 s apart.</summary>
    public void GameOverEffect()
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                if (cells[i, j].status != 0) cells[i, j].Clear(0.1f * i);
            }
        }
    }

    /// <summary>Shakes the filled cells of the 5 x 5 square, then clears all 25 once the last shake ends.</summary>
    public void EatCellsSaveMe(int xRandom, int yRandom)
    {
        shakingCount = 0;
        for (int i = xRandom; i < xRandom + 5; i++)
        {
            for (int j = yRandom; j < yRandom + 5; j++)
            {
                if (cells[i, j].status == 0) continue;
                shakingCount++;
                Node node = cells[i, j].Node;
                float delay = 0.1f + ((float)Engine.EffectRandom.NextDouble() * 0.2f);
                Engine.Tweens.ShakeAngle(node, 1.5f, 10, 10, 90).SetDelay(delay).OnComplete(() =>
                {
                    Engine.Tweens.Kill(node);
                    node.LocalAngle = 0;
                    shakingCount--;
                    if (shakingCount == 0) FinishSaveMe(xRandom, yRandom);
                });
            }
        }
    }

    private void FinishSaveMe(int xRandom, int yRandom)
    {
        SoundManager.PlaySound("erase", 0.6f);
        for (int i = xRandom; i < xRandom + 5; i++)
        {
            for (int j = yRandom; j < yRandom + 5; j++) EatCell(i, j, 0, cells[i, j].IdSprite, false);
        }
        Data.isGameOver = false;
        Manager.instance?.CheckAbilitiContinue();
    }

    /// <summary>Whether the square has anything to clear (a rescue of an empty square would never finish).</summary>
    public bool HasFilledCell(int xRandom, int yRandom)
    {
        for (int i = xRandom; i < xRandom + 5; i++)
        {
            for (int j = yRandom; j < yRandom + 5; j++)
            {
                if (cells[i, j].status != 0) return true;
            }
        }
        return false;
    }
}
