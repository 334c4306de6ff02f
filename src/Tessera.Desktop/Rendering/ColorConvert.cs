/*
 * Converts engine colours to raylib's byte colours, one channel at a time.
 */
using Raylib_cs;
using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Rendering;

internal static class ColorConvert
{
    public static Color ToColor(this Rgba c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    /// <summary>
    /// Clamping keeps the cast within a byte; adding 0.5 rounds, so 0.5 gives 128, not 127.
    /// </summary>
    private static byte Channel(float v) => (byte)((Math.Clamp(v, 0f, 1f) * 255f) + 0.5f);
}
