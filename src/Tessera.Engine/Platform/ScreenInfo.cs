namespace Tessera.Engine.Platform;

/// <summary>The screen (window) as the host reports it each frame.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 96;

    /// <summary>Safe area in pixels, origin bottom-left: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) SafeArea => (0, 0, Width, Height);
}
