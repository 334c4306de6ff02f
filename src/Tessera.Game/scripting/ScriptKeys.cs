using Tessera.Engine.Input;

namespace Tessera.Game.Scripting;

/// <summary>The names scripts give keys: one table for the script reader and the input recorder.</summary>
public static class ScriptKeys
{
    private static readonly (string Name, Key Key)[] named =
    [
        ("back", Key.Back),
        ("1", Key.One),
        ("2", Key.Two),
        ("3", Key.Three),
        ("4", Key.Four),
        ("tab", Key.Tab),
        ("shift+tab", Key.BackTab),
        ("up", Key.Up),
        ("down", Key.Down),
        ("left", Key.Left),
        ("right", Key.Right),
        ("enter", Key.Enter),
        ("space", Key.Space),
    ];

    /// <summary>Every key a script can press, the back key first.</summary>
    public static IEnumerable<Key> All
    {
        get
        {
            foreach ((_, Key key) in named) yield return key;
            for (Key key = Key.A; key <= Key.Z; key++) yield return key;
        }
    }

    /// <summary>A key by its script name (case does not matter; "escape" is the back key).</summary>
    public static bool TryParse(string name, out Key key)
    {
        if (name.Equals("escape", StringComparison.OrdinalIgnoreCase)) name = "back";
        foreach ((string n, Key k) in named)
        {
            if (!n.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            key = k;
            return true;
        }
        bool letter = name.Length == 1 && char.IsAsciiLetter(name[0]);
        key = letter ? Key.A + (char.ToLowerInvariant(name[0]) - 'a') : Key.None;
        return letter;
    }

    /// <summary>The name a script reads back as <paramref name="key"/>.</summary>
    public static string Name(Key key)
    {
        foreach ((string n, Key k) in named)
        {
            if (k == key) return n;
        }
        return key is >= Key.A and <= Key.Z ? ((char)('a' + (key - Key.A))).ToString() : throw new ArgumentOutOfRangeException(nameof(key));
    }
}
