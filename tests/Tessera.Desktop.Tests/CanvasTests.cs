/*
 * Checks the canvas by its finished pixels, and the signed distance functions behind the shapes by
 * sampled points. The canvas tests fill through a mask, narrow the area with disposable clips from
 * Within, and read the result through ToImage as straight-alpha bytes, four to a pixel. ToImage
 * closes the canvas, so drawing has to come before it. The shape cases look up a distance function
 * by name in one shared table.
 */
using Tessera.Desktop.Art;
using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Tests;

public class CanvasTests
{
    [Fact]
    public void LayersCompositeInStraightAlpha()
    {
        var c = new Canvas(3, 1);
        c.Fill(Masks.Full, new Rgba(1f, 0f, 0f, 0.5f));
        using (c.Within(1f, 0f, 3f, 1f))
            c.Fill(Masks.Full, new Rgba(0f, 0f, 1f, 0.5f));
        byte[] px = c.ToImage("t").Rgba;

        // An alpha of 0.5 is 127.5 of 255 and comes out as 128; red stays 255 because straight
        // alpha does not scale the colour.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, px[0..4]);
        // Half blue over half red: alpha 3/4, colour one part red to two parts blue (red is half hidden).
        Assert.Equal(new byte[] { 85, 0, 170, 192 }, px[4..8]);
        Assert.Equal(px[4..8], px[8..12]);
    }

    [Fact]
    public void ClipsNestAndRestore()
    {
        var c = new Canvas(8, 1);
        using (c.Within(2f, 0f, 6f, 1f))
        {
            using (c.Within(4f, 0f, 8f, 1f))
                c.Fill(Masks.Full, Rgba.White);
            // Disposing the inner clip brings back 2..6, so this fill reaches pixels 2 to 5. The
            // white went only where both clips overlap, 4 and 5, which stay opaque under it; the
            // other two get 0.2 * 255 = 51.
            c.Fill(Masks.Full, Rgba.Black.WithAlpha(0.2f));
        }
        byte[] px = c.ToImage("t").Rgba;
        byte[] alphas = Enumerable.Range(0, 8).Select(i => px[i * 4 + 3]).ToArray();
        Assert.Equal(new byte[] { 0, 0, 51, 51, 255, 255, 0, 0 }, alphas);
    }

    [Fact]
    public void ColourBleedsOnePixelIntoTransparency()
    {
        var c = new Canvas(4, 1);
        using (c.Within(0f, 0f, 1f, 1f))
            c.Fill(Masks.Full, new Rgba(0f, 1f, 0f, 0.5f));
        byte[] px = c.ToImage("t").Rgba;

        // The neighbour takes the green at alpha 0, so smoothed sampling at the edge does not mix
        // in black.
        Assert.Equal(new byte[] { 0, 255, 0, 0 }, px[4..8]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, px[8..12]);
    }

    [Fact]
    public void CanvasIsFinishedOnceItBecomesAnImage()
    {
        var c = new Canvas(2, 2);
        c.ToImage("t");
        Assert.Throws<InvalidOperationException>(() => c.Fill(Masks.Full, Rgba.White));
        Assert.Throws<InvalidOperationException>(() => c.ToImage("again"));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and finds the function
    /// here.
    /// </summary>
    private static readonly Dictionary<string, Sdf> shapes = new()
    {
        ["circle"] = Shapes.Circle(0f, 0f, 5f),
        ["round rect"] = Shapes.RoundRect(0f, 0f, 20f, 20f, 5f),
        ["clockwise square"] = Shapes.Polygon((0f, 0f), (10f, 0f), (10f, 10f), (0f, 10f)),
        ["anticlockwise square"] = Shapes.Polygon((0f, 0f), (0f, 10f), (10f, 10f), (10f, 0f)),
        ["triangle"] = Shapes.Polygon((0f, 0f), (10f, 0f), (10f, 10f)),
        ["lower half ring"] = Shapes.Arc(0f, 0f, 10f, 2f, 0f, MathF.PI),
        ["heart"] = Shapes.Heart(0f, 0f, 10f),
    };

    [Theory]
    [InlineData("circle", 8f, 0f, 3f)]
    [InlineData("circle", 0f, 0f, -5f)]
    [InlineData("round rect", -3f, -3f, 6.3137f)]
    [InlineData("round rect", 10f, 2f, -2f)]
    [InlineData("clockwise square", 5f, 3f, -3f)]
    [InlineData("anticlockwise square", 5f, 3f, -3f)]
    [InlineData("triangle", 14f, 5f, 4f)]
    [InlineData("lower half ring", 0f, 10f, -2f)]
    [InlineData("lower half ring", 0f, -10f, 12.1421f)]
    [InlineData("heart", 0f, 0f, -6.46f)]
    [InlineData("heart", 0f, 12.14f, 3f)]
    [InlineData("heart", 4.14f, -12.14f, 3f)]
    public void ShapesMeasureSignedDistance(string shape, float x, float y, float distance)
    {
        // For the round rect at (-3,-3) the corner's centre is (5,5): 8 * sqrt 2 - 5 = 6.3137.
        // Negative distances lie inside the shape.
        float d = shapes[shape](x, y);
        Assert.True(MathF.Abs(d - distance) < 0.2f, $"{shape} at ({x},{y}): {d} instead of {distance}");
    }
}
