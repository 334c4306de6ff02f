/*
 * Sets the camera's half height from the screen's shape, keeping a design area between two
 * height-to-width (or, in landscape, width-to-height) limits. Created works out the limits once
 * and calls UpdateCamera; after that the script rests until a screen change wakes it. UpdateCamera
 * picks the portrait or landscape setup, then tells the listeners in onScreenSizeChanged.
 */
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Game.Scenes;

/// <summary>Sizes the orthographic camera so the design area stays visible on any screen shape.</summary>
public sealed class CCamera : NodeScript
{
    public bool landscape;
    public float minWidth = 720;
    public float minHeight = 1280;
    public float maxWidth = 720;
    public float maxHeight = 1560;
    public float virtualWidth;
    public float virtualHeight;
    public int screenWidth;
    public int screenHeight;
    public float aspect;
    public CameraView cam = null!;
    public bool matchWidth;
    public float width;
    public float height;
    public float minAspect;
    public float maxAspect;
    public List<Action> onScreenSizeChanged = new();

    protected override void Created()
    {
        cam = Node.Get<CameraView>()!;
        matchWidth = minWidth == maxWidth;
        if (!landscape)
        {
            // With the default fields the portrait limits are 1280 / 720 = 1.78 and 1560 / 720 =
            // 2.17.
            minAspect = minHeight / Math.Max(minWidth, maxWidth);
            maxAspect = maxHeight / Math.Min(minWidth, maxWidth);
        }
        else
        {
            minAspect = minWidth / Math.Min(minHeight, maxHeight);
            maxAspect = maxWidth / Math.Max(minHeight, maxHeight);
        }
        UpdateCamera();
        // Nothing to do until the screen changes.
        Engine.Screen.Changed += Wake;
        Rest();
    }

    protected override void EveryFrame()
    {
        // A wake that finds the stored size unchanged skips the work and the callbacks.
        if (Engine.Screen.Width != screenWidth || Engine.Screen.Height != screenHeight) UpdateCamera();
        Rest();
    }

    protected override void Destroyed() => Engine.Screen.Changed -= Wake;

    public float GetWidth() => width;

    public float GetHeight() => height;

    /// <summary>
    /// The order matters: the setup reads aspect, the virtual size reads the new cam.Size, and
    /// listeners run last so they see finished values. Sides are raised to at least 1, so a
    /// zero-sized screen cannot cause a division by zero.
    /// </summary>
    public void UpdateCamera()
    {
        screenWidth = Engine.Screen.Width;
        screenHeight = Engine.Screen.Height;
        float w = Math.Max(1, screenWidth);
        float h = Math.Max(1, screenHeight);
        if (!landscape)
        {
            aspect = h / w;
            SetUpForPortrait();
        }
        else
        {
            aspect = w / h;
            SetUpForLandscape();
        }
        // Size is half the height at 100 pixels a unit, hence 200: 6.4 gives 1280.
        virtualHeight = cam.Size * 200;
        virtualWidth = landscape ? virtualHeight * aspect : virtualHeight / aspect;
        foreach (Action a in onScreenSizeChanged) a();
    }

    public void SetUpForPortrait()
    {
        float a = Math.Clamp(aspect, minAspect, maxAspect);
        if (matchWidth)
        {
            width = minWidth / 200;
            height = a * width;
        }
        else
        {
            height = minHeight / 200;
            width = height / a;
        }
        // On a screen taller than the limit, Size grows to keep the full width: 1080 x 2400 has
        // aspect 2.22, so 3.6 * 2.22 = 8, while height stays at 7.8.
        cam.Size = aspect < maxAspect ? height : aspect * width;
    }

    public void SetUpForLandscape()
    {
        float a = Math.Clamp(aspect, minAspect, maxAspect);
        if (matchWidth)
        {
            width = minWidth / 200;
            height = width / a;
        }
        else
        {
            height = minHeight / 200;
            width = a * height;
        }
        cam.Size = aspect < minAspect ? width / aspect : height;
    }
}
