using Tessera.Engine.Rendering;

namespace Tessera.Engine.Platform;

/// <summary>The screen (window) as the host reports it each frame.</summary>
public sealed class ScreenInfo
{
    private int width = 540;
    private int height = 960;
    private float dpi = 96;

    /// <summary>Raised when the width, height or density changes, so what depends on them need not look every frame.</summary>
    public event Action? Changed;

    public int Width
    {
        get => width;
        set
        {
            if (value == width) return;
            VisualEpoch.Set(ref width, value);
            Changed?.Invoke();
        }
    }

    public int Height
    {
        get => height;
        set
        {
            if (value == height) return;
            VisualEpoch.Set(ref height, value);
            Changed?.Invoke();
        }
    }

    public float Dpi
    {
        get => dpi;
        set
        {
            if (value == dpi) return;
            dpi = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Safe area in pixels, origin bottom-left: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) SafeArea => (0, 0, Width, Height);
}
