namespace Tessera.Desktop.Rendering;

/// <summary>
/// Gives fully transparent pixels the colour of their visible neighbours, so bilinear filtering of
/// straight-alpha art does not pull a dark fringe in from the invisible black around a shape.
/// </summary>
internal static class AlphaBleed
{
    /// <summary>A copy of the RGBA pixels with the colour grown <paramref name="passes"/> pixels into the transparent area; alpha is kept.</summary>
    public static byte[] Apply(byte[] rgba, int width, int height, int passes = 3)
    {
        byte[] result = (byte[])rgba.Clone();
        var known = new bool[width * height];
        for (int k = 0; k < known.Length; k++) known[k] = rgba[(k * 4) + 3] != 0;
        var grown = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            grown.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width) + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int ny = y + dy;
                        if (ny < 0 || ny >= height) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx;
                            if (nx < 0 || nx >= width) continue;
                            int j = (ny * width) + nx;
                            if (!known[j]) continue;
                            r += result[j * 4];
                            g += result[(j * 4) + 1];
                            b += result[(j * 4) + 2];
                            n++;
                        }
                    }
                    if (n == 0) continue;
                    result[i * 4] = (byte)(r / n);
                    result[(i * 4) + 1] = (byte)(g / n);
                    result[(i * 4) + 2] = (byte)(b / n);
                    grown.Add(i);
                }
            }
            if (grown.Count == 0) break;
            foreach (int i in grown) known[i] = true;
        }
        return result;
    }
}
