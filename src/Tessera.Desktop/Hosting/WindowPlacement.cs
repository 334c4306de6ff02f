using System.Globalization;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Hosting;

/// <summary>Where the window was and how large, and whether it filled the screen: kept in the engine's own store
/// between runs (not in the game's preference file).</summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>Key in the engine's string store (keyvalues.json).</summary>
    public const string StoreKey = "window";

    /// <summary>The smallest window worth restoring; anything less was not a choice.</summary>
    private const int minimumSide = 64;

    /// <summary>The stored placement, or null when none is stored or it does not read (logged).</summary>
    public static WindowPlacement? Read(IKeyValueStore store)
    {
        string text = store.GetString(StoreKey, "");
        if (text.Length == 0) return null;
        string[] parts = text.Split(',');
        if (parts.Length == 5
            && TryInt(parts[0], out int x) && TryInt(parts[1], out int y)
            && TryInt(parts[2], out int w) && TryInt(parts[3], out int h)
            && bool.TryParse(parts[4], out bool full)
            && w >= minimumSide && h >= minimumSide)
        {
            return new WindowPlacement(x, y, w, h, full);
        }
        Log.Warn($"Stored window placement \"{text}\" does not read; the window opens at its default size");
        return null;
    }

    public void Write(IKeyValueStore store) =>
        store.SetString(StoreKey, string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height},{FullScreen}"));

    /// <summary>Whether the window would lie wholly on one of the monitors (X, Y, width, height), so it cannot open out of reach.</summary>
    public bool FitsOn(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach ((int mx, int my, int mw, int mh) in monitors)
        {
            if (X >= mx && Y >= my && X + Width <= mx + mw && Y + Height <= my + mh) return true;
        }
        return false;
    }

    private static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
