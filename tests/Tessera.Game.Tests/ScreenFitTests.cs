/*
 * Checks layout arithmetic that depends on the window: the camera's fit, the place of the tips
 * button under the crown, and the banner size. The camera and button tests change the host's
 * screen size and then run script time, because the new size is picked up only as frames run. The
 * banner tests call static functions directly and need no host.
 */
using System.Numerics;
using Tessera.Engine.UI;
using Tessera.Game.Scenes;
using Tessera.Game.UI;

namespace Tessera.Game.Tests;

public class ScreenFitTests
{
    /// <summary>
    /// Height is width times the aspect, held between 1280/720 and 1560/720, while the camera size
    /// follows the window when it is taller. For 1080 by 2400 the aspect is 2.222: the height stops
    /// at 3.6 * 2.1667 = 7.8, but the size is 3.6 * 2.222 = 8.0. A square window is raised to
    /// 1.778, giving 6.4 for both.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 3.6f, 6.4f, 6.4f)]
    [InlineData(1080, 2400, 3.6f, 7.8f, 8.0f)]
    [InlineData(1000, 1000, 3.6f, 6.4f, 6.4f)]
    public void PortraitDesignStaysVisible(int w, int h, float width, float height, float size)
    {
        using var host = new TestHost();
        host.Engine.Screen.Width = w;
        host.Engine.Screen.Height = h;
        host.Run("wait 0.05");
        CCamera fit = host.Engine.World.FindFirst<CCamera>()!;
        Assert.True(fit.matchWidth);
        Assert.Equal(1280f / 720f, fit.minAspect, 4);
        Assert.Equal(1560f / 720f, fit.maxAspect, 4);
        Assert.Equal(width, fit.GetWidth(), 3);
        Assert.Equal(height, fit.GetHeight(), 3);
        Assert.Equal(size, fit.cam.Size, 2);
    }

    [Fact]
    public void ResizingTheWindowRefitsAndRunsTheCallbacks()
    {
        using var host = new TestHost();
        CCamera fit = host.Engine.World.FindFirst<CCamera>()!;
        int calls = 0;
        fit.onScreenSizeChanged.Add(() => calls++);
        host.Engine.Screen.Width = 540;
        host.Engine.Screen.Height = 1400;
        host.Run("wait 0.05");
        // A second run at an unchanged size must not call back again, so the count stays at 1.
        host.Run("wait 0.05");
        Assert.Equal(1, calls);
        Assert.Equal(1400f / 540f * 3.6f, fit.cam.Size, 3);
        Assert.Equal(fit.cam.Size * 200, fit.virtualHeight, 2);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(2000, 800)]
    public void TheTipsButtonStaysUnderTheCrownOnAnyWindowShape(int w, int h)
    {
        using var host = new TestHost();
        host.Engine.Screen.Width = w;
        host.Engine.Screen.Height = h;
        host.EnterMode(9);
        static Vector2 CentreOf(UiRect r)
        {
            (Vector2 min, Vector2 max) = r.CanvasRect();
            return (min + max) / 2;
        }
        Vector2 crown = CentreOf(host.Engine.World.FindAll<UiRect>().Single(r => r.Node.Name == "Crown" && r.Node.Parent?.Name == "ScoreBar"));
        Vector2 tips = CentreOf(host.Engine.World.FindAll<UiButton>().Single(b => b.ScriptName == "tips").Node.Get<UiRect>()!);
        Assert.InRange(tips.X - crown.X, -40, 40);
        // Canvas y grows upwards, so a positive difference means the button lies below the crown.
        Assert.InRange(crown.Y - tips.Y, 30, 120);
    }

    /// <summary>
    /// The expected sizes scale with dpi / 160: 440 / 160 = 2.75 turns 320 by 50 into 880 by 137.5,
    /// expected as 137.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 440f, 880, 137)]
    [InlineData(6.5f, 160f, 320, 50)]
    [InlineData(10f, 160f, 728, 90)]
    public void BannerSizeByDiagonalAndDensity(float inches, float dpi, int w, int h)
    {
        Assert.Equal((w, h), BannerBackResizer.GetDeviceBannerSize(inches, dpi));
    }

    [Fact]
    public void DiagonalFromPixelsAndDensity()
    {
        // The diagonal is sqrt(480² + 640²) = 800 pixels, and 800 / 160 = 5 inches.
        Assert.Equal(5f, BannerBackResizer.DeviceDiagonalSizeInInches(480, 640, 160), 3);
    }
}
