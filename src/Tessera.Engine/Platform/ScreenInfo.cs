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
        set => SetSize(ref width, value);
    }

    public int Height
    {
        get => height;
        set => SetSize(ref height, value);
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

    private void SetSize(ref int field, int value)
    {
        if (value == field) return;
        VisualEpoch.Set(ref field, value);
        Changed?.Invoke();
    }

    /// <summary>Safe area in pixels, origin bottom-left: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) SafeArea => (0, 0, Width, Height);
}
