using Tessera.Game.Core;

namespace Tessera.Game.Tests;

/// <summary>Lays out a board and a tray directly, for tests that need a given position.</summary>
public static class BoardFixture
{
    /// <summary>Rows drawn top row first; '#' or a digit 0..5 (the colour) is a filled cell, '.' empty.</summary>
    public static void SetBoard(this TestHost host, params string[] rows)
    {
        Cells board = Cells.instance!;
        int n = Data.MATRIX_N;
        Assert.Equal(n, rows.Length);
        for (int r = 0; r < n; r++)
        {
            int i = n - 1 - r;
            for (int j = 0; j < n; j++)
            {
                char c = rows[r][j];
                if (c == '.') board.SetActiveCell(false, 0, 0, i, j);
                else board.SetActiveCell(true, char.IsDigit(c) ? c - '0' : 0, 1, i, j);
            }
        }
    }

    /// <summary>Replaces the tray with these piece ids in slots 0.., colour 1, already in place.</summary>
    public static void SetTray(this TestHost host, params int[] ids)
    {
        Manager m = Manager.instance!;
        m.ResetBlock();
        for (int s = 0; s < ids.Length; s++) m.blocks.Add(m.CreateBlock(ids[s], s, 1));
        m.BlocksIn();
        host.Run("wait 0.6");
    }

    /// <summary>Status rows of the snapshot, top row first, as '#'/'.' strings.</summary>
    public static string[] BoardRows(this TestHost host)
    {
        Cells board = Cells.instance!;
        int n = Data.MATRIX_N;
        return Enumerable.Range(0, n).Select(r => new string(Enumerable.Range(0, n).Select(j => board.cells[n - 1 - r, j].status == 0 ? '.' : '#').ToArray())).ToArray();
    }

    public static string[] SoundNames(this TestHost host) => UI.Audio.SoundManager.Played.Select(p => p.Name).ToArray();

    /// <summary>The sounds played, each as its name and volume ("move 0.8").</summary>
    public static string[] Sounds(this TestHost host) =>
        UI.Audio.SoundManager.Played.Select(p => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.Name} {p.Volume}")).ToArray();
}
