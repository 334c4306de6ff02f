namespace Tessera.Scores;

/// <summary>Cuts the rows around a player out of what lies above and below, padding from the other side at the ends.</summary>
public static class Window
{
    /// <param name="above">Entries ranked before the player, nearest first (at least 2 * around of them when there are that many).</param>
    /// <param name="below">Entries ranked after the player, nearest first (likewise).</param>
    public static IReadOnlyList<Entry> Around(IReadOnlyList<Entry> above, Entry me, IReadOnlyList<Entry> below, int around)
    {
        int a = Math.Min(around, above.Count), b = Math.Min(around, below.Count);
        if (a < around) b = Math.Min(below.Count, 2 * around - a);
        if (b < around) a = Math.Min(above.Count, 2 * around - b);
        var rows = new List<Entry>(a + b + 1);
        for (int k = a - 1; k >= 0; k--) rows.Add(above[k]);
        rows.Add(me);
        for (int k = 0; k < b; k++) rows.Add(below[k]);
        return rows;
    }
}
