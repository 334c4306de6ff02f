namespace Tessera.Scores;

/// <summary>Cuts the rows around a player out of what lies above and below, padding from the other side at the ends.</summary>
public static class Window
{
    // above and below: the entries ranked before and after the player, nearest first, 2 * around of each when there are that many.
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
