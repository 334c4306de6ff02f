namespace Tessera.Game.Core;

/// <summary>
/// Every piece shape by id, as (row, column) squares with the anchor square first.
/// 0..19: five shapes in four quarter-turns (id, id + 5, id + 10, id + 15); 20..27: four shapes in two
/// orientations (id, id + 4); 28 on: one orientation each. The deal takes 0..11, later 0..13; id 3 (the
/// five-square corner) is the hardest of those and the deal limits it.
/// </summary>
public static class PieceCatalogue
{
    private static readonly (int Row, int Col)[][] shapes = Build();

    public static int Count => shapes.Length;

    /// <summary>The squares of a piece, anchor first; rows count upwards.</summary>
    public static IReadOnlyList<(int Row, int Col)> Squares(int id) => shapes[id];

    private static (int Row, int Col)[][] Build()
    {
        // Drawn top row first; '#' is a square.
        string[][] groups =
        {
            new[] { "##", "##" },
            new[] { "###" },
            new[] { "#.", "##" },
            new[] { "#..", "#..", "###" },
            new[] { "###", ".#." },
        };
        string[][] pairs =
        {
            new[] { "####" },
            new[] { "#####" },
            new[] { ".##", "##." },
            new[] { "##.", ".##" },
        };
        string[][] singles =
        {
            new[] { "#" },
            new[] { "###", "###", "###" },
            new[] { "##" },
            new[] { "#", "#" },
        };
        var all = new (int, int)[20 + 8 + singles.Length][];
        for (int g = 0; g < 5; g++)
        {
            (int, int)[] shape = Parse(groups[g]);
            for (int turn = 0; turn < 4; turn++)
            {
                all[g + (5 * turn)] = Anchored(shape);
                shape = Turn(shape);
            }
        }
        for (int p = 0; p < 4; p++)
        {
            (int, int)[] shape = Parse(pairs[p]);
            all[20 + p] = Anchored(shape);
            all[24 + p] = Anchored(Turn(shape));
        }
        for (int s = 0; s < singles.Length; s++) all[28 + s] = Anchored(Parse(singles[s]));
        return all;
    }

    private static (int, int)[] Parse(string[] rows)
    {
        var list = new List<(int, int)>();
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] == '#') list.Add((rows.Length - 1 - r, c));
            }
        }
        return list.ToArray();
    }

    /// <summary>A quarter turn clockwise.</summary>
    private static (int, int)[] Turn((int Row, int Col)[] shape) => shape.Select(s => (-s.Col, s.Row)).ToArray();

    /// <summary>Offsets from the lowest, leftmost square, which becomes the first (the anchor).</summary>
    private static (int, int)[] Anchored((int Row, int Col)[] shape)
    {
        (int Row, int Col)[] sorted = shape.OrderBy(s => s.Row).ThenBy(s => s.Col).ToArray();
        (int r0, int c0) = sorted[0];
        return sorted.Select(s => (s.Row - r0, s.Col - c0)).ToArray();
    }
}
