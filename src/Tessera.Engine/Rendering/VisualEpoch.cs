namespace Tessera.Engine.Rendering;

/// <summary>
/// A count that moves on whenever anything a frame draws may have changed (a transform, a picture, a colour, a
/// text, what is switched on, the tree, the screen), so a draw list can tell that its last build still stands.
/// One count for every world: a change in another only costs a needless rebuild, never a stale one.
/// </summary>
internal static class VisualEpoch
{
    private static long value;

    public static long Value => Volatile.Read(ref value);

    public static void Advance() => Interlocked.Increment(ref value);

    /// <summary>Stores the value and moves the count on when it differs from what was there.</summary>
    public static void Set<T>(ref T field, T next)
    {
        if (EqualityComparer<T>.Default.Equals(field, next)) return;
        field = next;
        Advance();
    }
}
