namespace Tessera.Desktop.Rendering;

/// <summary>Shelf packing: tallest first, left to right, a new shelf when a row is full.</summary>
internal static class AtlasPacker
{
    /// <summary>
    /// Places boxes of the given sizes (each already holding its own margin) inside <paramref name="width"/>;
    /// the top-left corner of each, in input order, and the height used.
    /// </summary>
    public static (int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> boxes, int width, out int height)
    {
        var order = new int[boxes.Count];
        for (int k = 0; k < order.Length; k++) order[k] = k;
        Array.Sort(order, (a, b) =>
        {
            int h = boxes[b].Height.CompareTo(boxes[a].Height);
            return h != 0 ? h : a.CompareTo(b);
        });
        var places = new (int X, int Y)[boxes.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int k in order)
        {
            (int w, int h) = boxes[k];
            if (w > width) throw new ArgumentException($"A box {w} wide does not fit an atlas {width} wide", nameof(boxes));
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            places[k] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = y + shelf;
        return places;
    }
}
