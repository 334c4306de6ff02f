using Tessera.Engine.Rendering;

namespace Tessera.Engine.Platform;

/// <summary>The screen (window) as the host reports it each frame.</summary>
public sealed class ScreenInfo
{
    private int width = 540;
    private int height = 960;

    public int Width
    {
        get => width;
        set => VisualEpoch.Set(ref width, value);
    }

    public int Height
    {
        get => height;
        set => VisualEpoch.Set(ref height, value);
    }

    public float Dpi { get; set; } = 96;

    /// <summary>Safe area in pixels, origin bottom-left: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) SafeArea => (0, 0, Width, Height);
}
