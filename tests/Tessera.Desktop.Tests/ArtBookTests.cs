/*
 * Checks the pictures that ArtBook.DrawAll makes in code: their names and sizes, transparency,
 * colours, stretchable middles and repeatability. ArtFixture holds one drawn set that the tests
 * share and only read, so they can run in any order. The list of expected pictures is kept here by
 * hand for the fixed names and built from the game's own lists for buttons and icons. Pixel tests
 * go through Alpha and MeanColour or index the RGBA bytes directly, four to a pixel and row by
 * row.
 */
using System.Reflection;
using Tessera.Desktop.Art;
using Tessera.Engine.Graphics;
using Tessera.Game.Scenes;

namespace Tessera.Desktop.Tests;

/// <summary>Draws the whole book once for every test in the class.</summary>
public sealed class ArtFixture
{
    public IReadOnlyList<ArtImage> Images { get; } = ArtBook.DrawAll();

    /// <summary>
    /// Single throws when a name is missing or drawn twice, so a test that looks up a picture fails
    /// on either.
    /// </summary>
    public ArtImage this[string name] => Images.Single(i => i.Name == name);
}

/// <summary>
/// xUnit makes a new instance of this class for each test but hands them all the same fixture, so a
/// test that wrote to a picture's bytes would spoil the others.
/// </summary>
public class ArtBookTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    private static readonly (string Name, int Width, int Height, int Slice)[] expected = BuildExpected();

    private static (string, int, int, int)[] BuildExpected()
    {
        var list = new List<(string, int, int, int)>();
        for (int i = 0; i < 6; i++)
        {
            list.Add(($"jewel{i}", 128, 128, 0));
            list.Add(($"burst{i}", 192, 192, 0));
        }
        // A new fixed picture has to be added here with its size and slice border, or the
        // comparison of names fails.
        list.AddRange(new (string, int, int, int)[]
        {
            ("cell_empty", 128, 128, 0), ("suggest", 128, 128, 0), ("board", 1024, 1024, 64), ("tray", 512, 160, 48),
            ("end_block", 128, 128, 0), ("end_block_bomb", 128, 128, 0), ("end_block_time", 128, 128, 0),
            ("ribbon", 512, 128, 56), ("panel", 256, 256, 72),
            ("button_round", 128, 128, 0), ("button_round_dark", 128, 128, 0),
            ("mode_classic", 160, 160, 0), ("mode_1010", 160, 160, 0), ("mode_time", 160, 160, 0), ("mode_bomb", 160, 160, 0),
            ("mascot", 256, 256, 0), ("hand", 128, 128, 0), ("light", 256, 512, 0), ("star_burst", 512, 512, 0),
            ("switch_on", 128, 64, 0), ("switch_off", 128, 64, 0), ("glow", 128, 128, 0), ("pixel", 4, 4, 0),
            ("board_row", 256, 64, 26), ("board_row_own", 256, 64, 26), ("field", 256, 96, 36), ("dot", 32, 32, 0),
            ("focus_ring", 128, 128, 52),
        });
        // Colours and icons come from the lists the code itself uses, so a new entry there is
        // expected here at once and must be drawn at this size.
        foreach (string colour in Sprites.ButtonColours)
            list.Add(($"button_{colour}", 256, 96, 44));
        foreach (string icon in Icons.Names)
            list.Add((icon, 96, 96, 0));
        return list.ToArray();
    }

    [Fact]
    public void EveryImageIsDrawnOnceAtItsSize()
    {
        Assert.Equal(art.Images.Count, art.Images.Select(i => i.Name).Distinct().Count());
        // Sorting both sides makes drawing order irrelevant, while a picture missing from either
        // side still fails.
        Assert.Equal(expected.Select(e => e.Name).Order(), art.Images.Select(i => i.Name).Order());
        foreach ((string name, int w, int h, int slice) in expected)
        {
            ArtImage img = art[name];
            Assert.True((img.Width, img.Height, img.SliceBorder) == (w, h, slice), $"{name} is {img.Width}x{img.Height} slice {img.SliceBorder}");
            Assert.Equal(w * h * 4, img.Rgba.Length);
        }
    }

    /// <summary>Every picture the game can ask for: the fixed ones, the jewel sets and each known icon, button and mode.</summary>
    private static IEnumerable<Sprite> GameSprites()
    {
        // Reflection finds each public static field of type Sprite, so a new one is covered
        // without a change here. GetValue takes null because static fields have no instance.
        foreach (FieldInfo f in typeof(Sprites).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(Sprite)))
            yield return (Sprite)f.GetValue(null)!;
        for (int k = 0; k < 6; k++)
        {
            yield return Sprites.Jewel(k);
            yield return Sprites.Burst(k);
        }
        foreach (string name in Sprites.IconNames) yield return Sprites.Icon(name);
        foreach (string colour in Sprites.ButtonColours) yield return Sprites.Button(colour);
        foreach (string name in Sprites.ModeNames) yield return Sprites.Mode(name);
    }

    [Fact]
    public void EveryPictureTheGameAsksForIsDrawnAndAnUnknownNameIsRefused()
    {
        var drawn = art.Images.Select(i => i.Name).ToHashSet();
        // All missing names are gathered first, so one failure lists them together.
        string[] missing = GameSprites().Select(s => s.Name).Where(n => !drawn.Contains(n)).ToArray();
        Assert.True(missing.Length == 0, "not drawn: " + string.Join(", ", missing));
        // The misspelling is deliberate: a name outside the known list must throw when asked for,
        // not turn up later as a missing picture.
        Assert.Throws<ArgumentException>(() => Sprites.Icon("setings"));
        Assert.Throws<ArgumentException>(() => Sprites.Button("red"));
    }

    [Fact]
    public void CornersAreTransparent()
    {
        // Failing corners are collected rather than asserted one by one, so a single run names
        // every picture at fault.
        var opaqueCorners = new List<string>();
        foreach (ArtImage img in art.Images.Where(i => i.Name != "pixel"))
        {
            foreach ((int x, int y) in new[] { (0, 0), (img.Width - 1, 0), (0, img.Height - 1), (img.Width - 1, img.Height - 1) })
            {
                if (Alpha(img, x, y) != 0) opaqueCorners.Add($"{img.Name} at ({x},{y})");
            }
        }
        Assert.Empty(opaqueCorners);
    }

    /// <summary>
    /// Solid shapes must be fully opaque in the middle; the soft effects at the end of the list get
    /// a lower floor. With even sizes the point tested is the lower right of the four middle
    /// pixels, such as (64, 64) in a picture 128 wide.
    /// </summary>
    [Theory]
    [InlineData("jewel0", 255)]
    [InlineData("jewel5", 255)]
    [InlineData("cell_empty", 255)]
    [InlineData("end_block_bomb", 255)]
    [InlineData("board", 255)]
    [InlineData("panel", 255)]
    [InlineData("ribbon", 255)]
    [InlineData("button_pink", 255)]
    [InlineData("button_round_dark", 255)]
    [InlineData("switch_off", 255)]
    [InlineData("mode_1010", 255)]
    [InlineData("mode_time", 255)]
    [InlineData("mode_bomb", 255)]
    [InlineData("mascot", 255)]
    [InlineData("pixel", 255)]
    [InlineData("burst3", 230)]
    [InlineData("glow", 230)]
    [InlineData("star_burst", 200)]
    public void CentreIsSolid(string name, int minAlpha)
    {
        ArtImage img = art[name];
        Assert.InRange(Alpha(img, img.Width / 2, img.Height / 2), minAlpha, 255);
    }

    /// <summary>
    /// The upper limit keeps the board visible through the picture, and a lower limit above 0 shows
    /// that something was drawn there. For suggest an empty centre is allowed.
    /// </summary>
    [Theory]
    [InlineData("suggest", 0, 110)]
    [InlineData("tray", 40, 150)]
    [InlineData("light", 100, 140)]
    public void SeeThroughImagesStaySeeThrough(string name, int minAlpha, int maxAlpha)
    {
        ArtImage img = art[name];
        Assert.InRange(Alpha(img, img.Width / 2, img.Height / 2), minAlpha, maxAlpha);
    }

    [Fact]
    public void JewelsDifferClearlyInColour()
    {
        var means = Enumerable.Range(0, 6).Select(i => MeanColour(art[$"jewel{i}"])).ToArray();
        for (int a = 0; a < 6; a++)
        {
            for (int b = a + 1; b < 6; b++)
            {
                // Straight-line distance between mean colours on the 0 to 255 scale. Means that
                // differ by 40 in each channel are about 69 apart and pass; by 30 in each, about
                // 52, and fail.
                double d = Math.Sqrt(Sq(means[a].R - means[b].R) + Sq(means[a].G - means[b].G) + Sq(means[a].B - means[b].B));
                Assert.True(d > 60, $"jewel{a} and jewel{b} are only {d:F0} apart");
            }
        }
    }

    // Sky blue, green, pink, red, purple, orange: the game refers to jewels by these indices.
    [Theory]
    [InlineData(0, 200)]
    [InlineData(1, 110)]
    [InlineData(2, 325)]
    [InlineData(3, 0)]
    [InlineData(4, 265)]
    [InlineData(5, 30)]
    public void JewelHueMatchesItsIndex(int index, double hue)
    {
        (double r, double g, double b) = MeanColour(art[$"jewel{index}"]);
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        // Standard RGB to hue in degrees, by the strongest channel. The red case can come out
        // negative, down to -60. A pure grey divides zero by zero, and the resulting NaN fails the
        // assertion below.
        double h = max == r ? 60 * ((g - b) / (max - min)) : max == g ? 60 * (2 + (b - r) / (max - min)) : 60 * (4 + (r - g) / (max - min));
        // Shortest way round the colour circle. For pink, h may be -35 against 325: -360 % 360 is
        // 0, then 540 % 360 - 180 = 0, so they match. Plain subtraction would say 360.
        double off = Math.Abs(((h - hue) % 360 + 540) % 360 - 180);
        Assert.True(off < 25, $"jewel{index} hue is {(h + 360) % 360:F0}, expected about {hue}");
    }

    [Fact]
    public void TintableImagesAreWhiteAtEveryCoverage()
    {
        // Tinting multiplies the picture by a colour, so anything but white would shift the tint.
        var tintable = art.Images.Where(i => i.Name.StartsWith("icon_", StringComparison.Ordinal) || i.Name is "glow" or "light" or "pixel");
        foreach (ArtImage img in tintable)
        {
            int partial = 0;
            for (int p = 0; p < img.Width * img.Height; p++)
            {
                byte a = img.Rgba[p * 4 + 3];
                // The colour under a fully transparent pixel is not checked.
                if (a == 0) continue;
                if (a < 255) partial++;
                Assert.True(img.Rgba[p * 4] == 255 && img.Rgba[p * 4 + 1] == 255 && img.Rgba[p * 4 + 2] == 255,
                    $"{img.Name} pixel {p % img.Width},{p / img.Width} is not white at alpha {a}");
            }
            // Without partly covered pixels the loop would have tested solid ones only, and the
            // shape would have jagged edges.
            if (img.Name != "pixel") Assert.True(partial > 0, $"{img.Name} has no anti-aliased edge");
        }
    }

    [Fact]
    public void NineSliceCentresRepeatAcross()
    {
        foreach (ArtImage img in art.Images.Where(i => i.SliceBorder > 0))
        {
            int b = img.SliceBorder;
            for (int y = 0; y < img.Height; y++)
            {
                // The first column inside the border stands for its whole row. In a picture 512
                // wide with a border of 56, columns 57 to 455 are compared with column 56, in the
                // border rows too. Only the horizontal direction is tested, and a difference of 2
                // per channel is tolerated.
                int reference = (y * img.Width + b) * 4;
                for (int x = b + 1; x < img.Width - b; x++)
                {
                    int p = (y * img.Width + x) * 4;
                    for (int k = 0; k < 4; k++)
                    {
                        int diff = Math.Abs(img.Rgba[p + k] - img.Rgba[reference + k]);
                        Assert.True(diff <= 2, $"{img.Name} row {y} changes at x={x}, so stretching would smear it");
                    }
                }
            }
        }
    }

    [Fact]
    public void DrawingTwiceGivesTheSamePixels()
    {
        // A second full drawing in the same process must match byte for byte, so drawing may not
        // depend on unseeded randomness or on state left by the first run.
        IReadOnlyList<ArtImage> again = ArtBook.DrawAll();
        foreach (ArtImage img in again)
            Assert.True(img.Rgba.AsSpan().SequenceEqual(art[img.Name].Rgba), $"{img.Name} differs between runs");
    }

    private static int Alpha(ArtImage img, int x, int y) => img.Rgba[(y * img.Width + x) * 4 + 3];

    /// <summary>
    /// Averages the nearly opaque pixels only, so soft edges and shadows don't pull the colour.
    /// With no such pixel the result is NaN, which fails the comparisons made with it.
    /// </summary>
    private static (double R, double G, double B) MeanColour(ArtImage img)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int p = 0; p < img.Width * img.Height; p++)
        {
            if (img.Rgba[p * 4 + 3] < 250) continue;
            r += img.Rgba[p * 4];
            g += img.Rgba[p * 4 + 1];
            b += img.Rgba[p * 4 + 2];
            n++;
        }
        return (r / n, g / n, b / n);
    }

    private static double Sq(double v) => v * v;
}
