/*
 * Plays a block puzzle by itself on a small grid, turning elapsed time into moves. Step calls
 * PlaceBest once per beat; it tops up the tray, tries each piece at each anchor through Fits and
 * LinesAfter, writes the winner into the grid and has ClearFull empty the completed lines. When no
 * piece fits, Step empties the grid and play goes on with the same tray and score.
 */
using Tessera.Game.Core;

namespace Tessera.Game.Ads.House;

/// <summary>The rewarded preview's little game: the auto-player places the best-clearing piece of its tray every beat on a small board of its own.</summary>
public sealed class PreviewBoard
{
    public const int N = 8;
    public const float Beat = 0.6f;

    /// <summary>
    /// Tray pieces and jewel colours share this one sequence, so an added or reordered draw changes
    /// the later moves for a given seed.
    /// </summary>
    private readonly Random random;
    private readonly int[,] colours = new int[N, N];
    private readonly List<int> tray = new();
    private float clock;

    public PreviewBoard(int seed)
    {
        random = new Random(seed);
        // A new int array holds 0, which counts as a filled cell, so the grid must become -1
        // before the first placement.
        Clear();
        // Start part-filled, so the first clears come within the preview.
        for (int k = 0; k < 8; k++) PlaceBest();
    }

    /// <summary>Jewel colour of a cell (row 0 at the bottom), -1 when empty.</summary>
    public int ColourAt(int row, int col) => colours[row, col];

    public int Score { get; private set; }

    /// <summary>Rows and columns cleared by the last move (for the flash).</summary>
    public int LastLines { get; private set; }

    public void Step(float seconds)
    {
        clock += seconds;
        // A long frame plays several moves: 1.5 s from a zero clock gives two and keeps about 0.3
        // s.
        while (clock >= Beat)
        {
            clock -= Beat;
            if (!PlaceBest())
            {
                Clear();
                PlaceBest();
            }
        }
    }

    private void Clear()
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++) colours[i, j] = -1;
        }
    }

    private bool PlaceBest()
    {
        while (tray.Count < 3) tray.Add(random.Next(0, PieceCatalogue.Count));
        (int slot, int row, int col, int lines) best = (-1, 0, 0, -1);
        // Starting at -1 lines lets a spot that clears nothing win. On equal lines and row the
        // first found stays: earlier slot, then smaller column.
        for (int s = 0; s < tray.Count; s++)
        {
            IReadOnlyList<(int Row, int Col)> squares = PieceCatalogue.Squares(tray[s]);
            for (int i = 0; i < N; i++)
            {
                for (int j = 0; j < N; j++)
                {
                    if (!Fits(squares, i, j)) continue;
                    int lines = LinesAfter(squares, i, j);
                    // More lines first, then lower on the board, as a tidy player would.
                    if (lines > best.lines || (lines == best.lines && i < best.row)) best = (s, i, j, lines);
                }
            }
        }
        if (best.slot < 0) return false;
        int id = tray[best.slot];
        tray.RemoveAt(best.slot);
        int colour = random.Next(0, 6);
        IReadOnlyList<(int Row, int Col)> placed = PieceCatalogue.Squares(id);
        foreach ((int r, int c) in placed) colours[best.row + r, best.col + c] = colour;
        Score += placed.Count;
        LastLines = ClearFull();
        // Four squares that complete a row and a column add 4 + 2 * 72 = 148.
        Score += LastLines * 72;
        return true;
    }

    private bool Fits(IReadOnlyList<(int Row, int Col)> squares, int i, int j)
    {
        foreach ((int r, int c) in squares)
        {
            int a = i + r;
            int b = j + c;
            // The bounds tests come first so that the grid is not read outside its range.
            if (a < 0 || b < 0 || a >= N || b >= N || colours[a, b] >= 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Tries the move on the live grid and undoes it with -1, which is right only for cells that
    /// Fits has found empty.
    /// </summary>
    private int LinesAfter(IReadOnlyList<(int Row, int Col)> squares, int i, int j)
    {
        foreach ((int r, int c) in squares) colours[i + r, j + c] = 0;
        int lines = 0;
        for (int k = 0; k < N; k++)
        {
            if (RowFull(k)) lines++;
            if (ColFull(k)) lines++;
        }
        foreach ((int r, int c) in squares) colours[i + r, j + c] = -1;
        return lines;
    }

    private int ClearFull()
    {
        // Both arrays are filled before any cell is emptied; otherwise clearing a row would hide a
        // full column crossing it.
        var rows = Enumerable.Range(0, N).Where(RowFull).ToArray();
        var cols = Enumerable.Range(0, N).Where(ColFull).ToArray();
        foreach (int r in rows)
        {
            for (int j = 0; j < N; j++) colours[r, j] = -1;
        }
        foreach (int c in cols)
        {
            for (int i = 0; i < N; i++) colours[i, c] = -1;
        }
        return rows.Length + cols.Length;
    }

    private bool RowFull(int r)
    {
        for (int j = 0; j < N; j++)
        {
            if (colours[r, j] < 0) return false;
        }
        return true;
    }

    private bool ColFull(int c)
    {
        for (int i = 0; i < N; i++)
        {
            if (colours[i, c] < 0) return false;
        }
        return true;
    }
}
