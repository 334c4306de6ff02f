using System.Numerics;
using Tessera.Game.Core.Items;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Core;

/// <summary>Finding full lines, scoring them and clearing them in a wave.</summary>
public sealed partial class Cells
{
    public static readonly int[] LinePoints = { 0, 72, 216, 432, 864, 1440 };

    private static readonly string?[] praiseSounds = { null, null, "sound_good", "sound_great", "sound_amazing", "sound_exilent" };

    /// <summary>Marks the full rows and columns through the piece's cells and scores them; empties nothing.</summary>
    public int CheckFullCells(List<BPoint> matrix, int idTypeBlock)
    {
        List<int> rows = previewRows, cols = previewCols;
        rows.Clear();
        cols.Clear();
        foreach (BPoint p in matrix)
        {
            if (!rows.Contains(p.x)) rows.Add(p.x);
            if (!cols.Contains(p.y)) cols.Add(p.y);
        }
        int n = 0;
        foreach (int i in rows)
        {
            if (!RowFull(i)) continue;
            n++;
            for (int j = 0; j < N; j++) Mark(cells[i, j]);
        }
        foreach (int j in cols)
        {
            if (!ColumnFull(j)) continue;
            n++;
            for (int i = 0; i < N; i++) Mark(cells[i, j]);
        }
        if (n > 0)
        {
            SoundManager.PlaySound("erase", 0.6f);
            if (Data.countHelp > 3) Manager.instance?.SetScore(GetScore(n));
            SetLabelScore(matrix, n, idTypeBlock);
        }
        return n;
    }

    /// <summary>Clearing points for a number of lines; plays the praise sound of that count.</summary>
    public int GetScore(int row)
    {
        if (row <= 0) return 0;
        int k = Math.Min(row, 5);
        string? praise = praiseSounds[k];
        if (praise != null) SoundManager.PlaySound(praise, 0.6f);
        return LinePoints[k];
    }

    public void SetLabelScore(List<BPoint> matrix, int row, int idTypeBlock)
    {
        float x = 0;
        float y = 0;
        int count = 0;
        foreach (BPoint p in matrix)
        {
            if (!cells[p.x, p.y].IsAbilityEat) continue;
            Vector3 w = transformsCells[p.x, p.y].Position;
            x += w.X;
            y += w.Y;
            count++;
        }
        if (count > 0) ScoreAndEffect.instance?.SetActive(row, idTypeBlock, new Vector3(x / count, y / count, -3), GetScore(row));
    }

    /// <summary>Empties every marked cell in a wave from the piece, 0.1 s per cell of distance.</summary>
    public void EatCells(List<BPoint> matrix, int idSprite)
    {
        PoolCrack.instance?.PoolObject(true);
        foreach (BPoint p in matrix)
        {
            for (int j = 0; j < N; j++)
            {
                if (cells[p.x, j].IsAbilityEat) EatCell(p.x, j, p.y - j, idSprite, false);
            }
            for (int i = 0; i < N; i++)
            {
                if (cells[i, p.y].IsAbilityEat) EatCell(i, p.y, p.x - i, idSprite, false);
            }
        }
        SoundManager.PlaySound("erase", 0.6f);
    }

    /// <summary>A clearing wave is still on its way across the board.</summary>
    public bool IsClearing => Engine.Clock.RealTime < clearingUntil;

    private double clearingUntil;

    public void EatCell(int i, int j, int delta, int idSprite, bool isReset)
    {
        // The cell's turn in the wave, then its burst.
        clearingUntil = Math.Max(clearingUntil, Engine.Clock.RealTime + (Math.Abs(delta) * 0.1) + 0.5);
        SetActiveCell(false, 0, 0, i, j);
        Cell c = cells[i, j];
        c.isAbilityFull = false;
        c.IsAbilityEat = false;
        c.EatEffect(idSprite, delta, i, j, isReset);
        SetActiveEffect(idSprite, i, j, delta);
    }

    /// <summary>The shadow that keeps the jewel on screen until its turn in the wave, and the mask.</summary>
    public void SetActiveEffect(int idSprite, int i, int j, int delta)
    {
        float t = Math.Abs(delta) * 0.1f;
        PoolsCellShadown? pool = PoolsCellShadown.instance;
        CellShadown? shadow = pool?.GetObjectForType(PoolsCellShadown.Kind, false, true, false);
        if (shadow != null)
        {
            shadow.SetSprite(idSprite, Tessera.Engine.Graphics.Rgba.White);
            shadow.SetTranform(1.0f, transformsCells[i, j].Position, delta);
        }
        cells[i, j].SetSpriteMask(false, t);
        PoolsRocket? rockets = PoolsRocket.instance;
        if (rockets != null)
        {
            // A rocket set off at once leaves the list: the loop runs over a copy kept for it.
            rocketsHere.Clear();
            foreach (Rocket r in rockets.pooledObjects)
            {
                if (r.CheckVisible(i, j)) rocketsHere.Add(r);
            }
            foreach (Rocket r in rocketsHere) r.SetInvisible(delta);
            rocketsHere.Clear();
        }
        RemoveBombs(i, j, t);
        // A line collects the bonus when the wave reaches it; a clearing without a line removes it.
        if (PoolAddTime.instance is PoolAddTime bonuses)
        {
            foreach (TimeAdd bonus in bonuses.listAddTime)
            {
                if (!bonus.IsEat || !bonus.CheckVisible(i, j)) continue;
                bonuses.PoolObject(bonus, t);
                break;
            }
        }
    }

    private readonly List<Rocket> rocketsHere = new();

    /// <summary>Empties every filled cell at once (restart); true when any was filled.</summary>
    public bool EatCells()
    {
        bool any = false;
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                if (cells[i, j].status == 0) continue;
                any = true;
                EatCell(i, j, 0, cells[i, j].IdSprite, true);
            }
        }
        SoundManager.PlaySound("erase", 0.6f);
        return any;
    }

    /// <summary>One cell passed by a flying rocket: cleared without points or sound.</summary>
    public void EatCells(int i, int j)
    {
        if (cells[i, j].status != 0) EatCell(i, j, 0, cells[i, j].IdSprite, false);
    }

    private bool RowFull(int i)
    {
        if (i < 0 || i >= N) return false;
        for (int j = 0; j < N; j++)
        {
            if (!IsActiveCell(i, j)) return false;
        }
        return true;
    }

    private bool ColumnFull(int j)
    {
        if (j < 0 || j >= N) return false;
        for (int i = 0; i < N; i++)
        {
            if (!IsActiveCell(i, j)) return false;
        }
        return true;
    }

    private static void Mark(Cell c)
    {
        c.IsAbilityEat = true;
        // The end-of-move check waits for the rocket's flight to land.
        if (c.status == 4) Data.isHaveRocketFly = true;
    }
}
