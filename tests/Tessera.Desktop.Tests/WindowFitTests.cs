using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests;

public sealed class WindowFitTests
{
    [Theory]
    // A 1366 x 768 laptop: the height limits.
    [InlineData(0, 0, 1366, 768, 489, 38, 388, 691)]
    // A second monitor to the right, with a panel: centred on its own work area.
    [InlineData(1920, 0, 1920, 1050, 2614, 52, 531, 945)]
    // A large screen: the cap.
    [InlineData(0, 0, 2560, 1440, 1010, 240, 540, 960)]
    // A narrow work area: the width limits.
    [InlineData(0, 0, 400, 1000, 20, 180, 360, 640)]
    public void The_window_is_the_largest_portrait_that_fits_ninety_percent_of_the_work_area_centred(
        int x, int y, int w, int h, int wx, int wy, int ww, int wh)
    {
        Assert.Equal(new ScreenArea(wx, wy, ww, wh), WindowFit.Choose(new ScreenArea(x, y, w, h)));
    }
}
