using System.Globalization;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;

namespace Tessera.Game.UI;

/// <summary>Sizes the backdrop behind the advertising banner from the screen's size and density, once.</summary>
public sealed class BannerBackResizer : NodeScript
{
    /// <summary>The strip at the bottom of the design area kept free for the banner, in design pixels; the tray stays above it.</summary>
    public const float StripWidth = 720;
    public const float StripHeight = 100;

    public UiRect bannerBack = null!;

    protected override void FirstFrame()
    {
        float dpi = Engine.Screen.Dpi;
        int w = Engine.Screen.Width;
        int h = Engine.Screen.Height;
        float d = DeviceDiagonalSizeInInches(w, h, dpi);
        Log.Info("Getting device inches: " + d.ToString(CultureInfo.InvariantCulture));
        (int bw, int bh) = GetDeviceBannerSize(d, dpi);
        var size = bannerBack.Size;
        float safeTop = Engine.Screen.SafeArea.Y + Engine.Screen.SafeArea.Height;
        // Screen pixels become canvas units here, and the backdrop never grows past the strip the layout keeps free.
        float scale = CanvasScale();
        bannerBack.Size = size with { Y = Math.Min((h - safeTop + bh + 1) / scale, StripHeight) };
        Log.Info("Screen DPI: " + dpi.ToString(CultureInfo.InvariantCulture));
        Log.Info($"Banner size: {bw} x {bh}");
        Log.Info($"Banner back size: {bannerBack.Size.X.ToString(CultureInfo.InvariantCulture)} x {bannerBack.Size.Y.ToString(CultureInfo.InvariantCulture)}");
    }

    private float CanvasScale()
    {
        for (Node? p = Node; p != null; p = p.Parent)
        {
            if (p.Get<UiCanvas>() is UiCanvas c) return c.ScaleFactor;
        }
        return 1;
    }

    public static (int Width, int Height) GetPhoneBannerSize() => (320, 50);

    public static (int Width, int Height) GetTabletBannerSize() => (728, 90);

    /// <summary>The banner in pixels: phone size up to 6.5 inches, tablet size above.</summary>
    public static (int Width, int Height) GetDeviceBannerSize(float diagonalInches, float dpi)
    {
        (int w, int h) = diagonalInches <= 6.5f ? GetPhoneBannerSize() : GetTabletBannerSize();
        return (DpToPx(w, dpi), DpToPx(h, dpi));
    }

    public static int DpToPx(float dp, float dpi) => (int)(dp * (dpi / 160f));

    public static float DeviceDiagonalSizeInInches(int width, int height, float dpi)
    {
        float x = width / dpi;
        float y = height / dpi;
        return MathF.Sqrt((x * x) + (y * y));
    }
}
