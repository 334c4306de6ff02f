namespace Tessera.Desktop.Rendering;

/// <summary>Skyline packing: tallest first, each box where its top edge is lowest, leftmost on a tie.</summary>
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
            if (h != 0) return h;
            int w = boxes[b].Width.CompareTo(boxes[a].Width);
            return w != 0 ? w : a.CompareTo(b);
        });
        // The skyline: the lowest free row of each column run, left to right, covering the whole width.
        var sky = new List<(int X, int Y, int Width)> { (0, 0, width) };
        var places = new (int X, int Y)[boxes.Count];
        height = 0;
        foreach (int k in order)
        {
            (int w, int h) = boxes[k];
            if (w > width) throw new ArgumentException($"A box {w} wide does not fit an atlas {width} wide", nameof(boxes));
            int bestY = int.MaxValue, bestX = 0;
            for (int s = 0; s < sky.Count; s++)
            {
                int x = sky[s].X;
                if (x + w > width) break;
                int y = 0;
                for (int t = s, covered = 0; covered < w; t++)
                {
                    y = Math.Max(y, sky[t].Y);
                    covered = sky[t].X + sky[t].Width - x;
                }
                if (y < bestY) (bestY, bestX) = (y, x);
            }
            places[k] = (bestX, bestY);
            height = Math.Max(height, bestY + h);
            // The box's top becomes the skyline over its columns.
            int end = bestX + w;
            var next = new List<(int X, int Y, int Width)>(sky.Count + 2);
            foreach ((int X, int Y, int Width) seg in sky)
            {
                int segEnd = seg.X + seg.Width;
                if (segEnd <= bestX || seg.X >= end)
                {
                    next.Add(seg);
                    continue;
                }
                if (seg.X < bestX) next.Add((seg.X, seg.Y, bestX - seg.X));
                if (seg.X <= bestX) next.Add((bestX, bestY + h, w));
                if (segEnd > end) next.Add((end, seg.Y, segEnd - end));
            }
            sky = next;
        }
        return places;
    }
}
