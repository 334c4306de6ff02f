using System.Numerics;
using Tessera.Engine.Platform;

namespace Tessera.Engine.Tests;

public class ScreenPointTests
{
    // Top-left y, engine (bottom-left) y, screen height: the top row of a window is the engine's highest.
    [Theory]
    [InlineData(0f, 960f, 960f)]
    [InlineData(960f, 0f, 960f)]
    [InlineData(100f, 860f, 960f)]
    [InlineData(0.5f, 719.5f, 720f)]
    public void The_top_of_the_window_is_the_top_of_the_engine_and_back(float topLeftY, float bottomLeftY, float height)
    {
        var topLeft = new Vector2(37.5f, topLeftY);
        var bottomLeft = new Vector2(37.5f, bottomLeftY);

        Assert.Equal(bottomLeft, ScreenPoint.FromTopLeft(topLeft, height));
        Assert.Equal(topLeft, ScreenPoint.ToTopLeft(bottomLeft, height));
    }
}
