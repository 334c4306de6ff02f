using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Art;

/// <summary>The colours the art shares, so blocks, bursts and pictures agree.</summary>
internal static class Palette
{
    /// <summary>Jewel colours by index: sky blue, green, pink, red, purple, orange.</summary>
    public static readonly Rgba[] Jewels =
    [
        Rgba.Hex(0x2FB4F8),
        Rgba.Hex(0x57CF3C),
        Rgba.Hex(0xFF6CC4),
        Rgba.Hex(0xEE3B3B),
        Rgba.Hex(0x9457F0),
        Rgba.Hex(0xFF9A1E),
    ];

    public static readonly Rgba BoardTop = Rgba.Hex(0x1E2152);
    public static readonly Rgba BoardBottom = Rgba.Hex(0x181A44);
    public static readonly Rgba CellTop = Rgba.Hex(0x23275C);
    public static readonly Rgba CellBottom = Rgba.Hex(0x292D68);
    public static readonly Rgba Rim = Rgba.Hex(0x6E74D8);
    public static readonly Rgba Stone = Rgba.Hex(0x8E93A2);
    public static readonly Rgba Ink = Rgba.Hex(0x1B1B26);
    public static readonly Rgba Gold = Rgba.Hex(0xFFC93C);
    public static readonly Rgba Lavender = Rgba.Hex(0xECE7FC);
    public static readonly Rgba LavenderRim = Rgba.Hex(0x7D66D2);
}
