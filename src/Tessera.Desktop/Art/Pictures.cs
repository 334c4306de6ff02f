/*
 * Paints each illustration by filling signed-distance shapes onto a fresh Canvas, back to front,
 * so a later fill covers an earlier one, and turns the canvas into a named ArtImage at the end.
 * Classic, AppIcon and TenByTen only supply a grid of colour indices and leave the drawing to
 * MiniBoard; the other pictures place their shapes with their own pixel coordinates, y growing
 * downwards. No state is kept between calls.
 */
using System.Runtime.CompilerServices;
using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Art;

/// <summary>Illustrations: game-mode pictures, the mascot and the tutorial hand.</summary>
internal static class Pictures
{
    /// <summary>
    /// The literal coordinates of the mode pictures assume 160, so changing this alone would leave
    /// them misplaced on the canvas.
    /// </summary>
    private const int modeSize = 160;

    /// <summary>A small board of cells; filled[row][col] is a jewel colour or -1 for an empty cell.</summary>
    private static ArtImage MiniBoard(string name, int[][] filled, int size = modeSize)
    {
        // Laid out at the mode pictures' size and scaled, so the icon is the same drawing larger.
        float k = size / (float)modeSize;
        var c = new Canvas(size, size);
        // The 8-unit margin leaves room for the shadow, which is moved down and softened by 4. At
        // size 256, k is 1.6 and the panel runs from 12.8 to 243.2.
        Sdf panel = Shapes.RoundRect(8f * k, 8f * k, 152f * k, 152f * k, 20f * k);
        c.Fill(Masks.Soft(Shapes.Move(panel, 0f, 4f * k), 4f * k), Rgba.Black.WithAlpha(0.4f));
        c.Fill(panel, Paints.Vertical(8f * k, Palette.BoardTop, 152f * k, Palette.BoardBottom));
        Blocks.InnerShadow(c, panel, 0f, 3f * k, 5f * k, Rgba.Black.WithAlpha(0.45f));
        // Subtracting the panel shrunk by 1.5 units leaves a thin ring just inside its edge.
        c.Fill(Shapes.Subtract(panel, Shapes.Grow(panel, -1.5f * k)), Palette.Rim.WithAlpha(0.9f));

        // The row count also serves as the column count, so the grid must be square: a shorter row
        // would throw and extra columns would be ignored.
        int n = filled.Length;
        // Cells start 8 units inside the panel. At size 160 the span is 128, giving cells of about
        // 42.7 for three rows and 12.8 for ten.
        float inner = 16f * k, span = size - 2f * inner;
        float cell = span / n;
        for (int row = 0; row < n; row++)
        {
            for (int col = 0; col < n; col++)
            {
                float x = inner + col * cell, y = inner + row * cell;
                int colour = filled[row][col];
                // The sign is tested first because a negative value must not reach the palette
                // index.
                if (colour < 0) Blocks.DrawEmptyCell(c, x, y, cell);
                else Blocks.DrawJewel(c, x, y, cell, Palette.Jewels[colour], -1);
            }
        }
        return c.ToImage(name);
    }

    public static ArtImage Classic() => MiniBoard("mode_classic",
    [
        [0, 0, -1],
        [0, 5, 5],
        [-1, 1, 5],
    ]);

    /// <summary>The program's icon: a small board with one line about to clear.</summary>
    public static ArtImage AppIcon() => MiniBoard("app_icon",
    [
        [3, -1, 2],
        [0, 0, 0],
        [4, 1, -1],
    ], 256);

    public static ArtImage TenByTen()
    {
        var rows = new int[10][];
        for (int r = 0; r < 10; r++)
        {
            rows[r] = new int[10];
            for (int col = 0; col < 10; col++)
            {
                // Lower rows nearly full and a few pieces higher up, like a game in progress.
                float chance = r >= 6 ? 0.85f : r >= 3 ? 0.35f : 0.12f;
                // Halving col and r gives each 2x2 patch one colour, so neighbouring filled cells
                // look like pieces. A hash from 0 up to but not including 1 becomes index 0 to 5.
                rows[r][col] = Noise.Hash(col, r, 21) < chance ? (int)(Noise.Hash(col / 2, r / 2, 23) * 6f) : -1;
            }
        }
        return MiniBoard("mode_1010", rows);
    }

    public static ArtImage Stopwatch()
    {
        var c = new Canvas(modeSize, modeSize);
        // The centre sits 10 below the canvas middle to make room for the button on top; the body
        // then spans y 30 to 150.
        const float cx = 80f, cy = 90f;
        Rgba rim = Palette.Jewels[0];
        c.Fill(Masks.Soft(Shapes.Circle(cx, cy + 5f, 60f), 5f), Rgba.Black.WithAlpha(0.35f));
        // Stem, cap and side knob come before the body, which hides their inner ends: the stem
        // reaches y 40, while the body starts at 30.
        c.Fill(Shapes.RoundRect(70f, 16f, 90f, 40f, 3f), Paints.Vertical(16f, rim.Lighter(0.2f), 40f, rim.Darker(0.3f)));
        c.Fill(Shapes.RoundRect(60f, 8f, 100f, 22f, 6f), Paints.Vertical(8f, rim.Lighter(0.3f), 22f, rim.Darker(0.1f)));
        c.Fill(Shapes.Rotate(Shapes.RoundRect(cx - 7f, cy - 70f, cx + 7f, cy - 54f, 4f), cx, cy, 0.75f), rim.Darker(0.15f));

        Sdf body = Shapes.Circle(cx, cy, 60f);
        c.Fill(body, Paints.Bevel(body, Paints.Vertical(30f, rim.Lighter(0.1f), 150f, rim.Darker(0.3f)), 0.5f, 0.4f));
        Sdf face = Shapes.Circle(cx, cy, 47f);
        c.Fill(face, Paints.Vertical(43f, Rgba.White, 137f, Rgba.Hex(0xDDE3F2)));
        Blocks.InnerShadow(c, face, 0f, 3f, 4f, Rgba.Black.WithAlpha(0.3f));

        // The part of the minute already gone, as a translucent wedge.
        Sdf wedge = Shapes.Intersect(Shapes.Circle(cx, cy, 40f), Shapes.Sector(cx, cy, -MathF.PI / 2f, 2.1f));
        // The wedge starts at twelve o'clock and sweeps 2.1 radians, about 120 degrees or 20
        // seconds.
        c.Fill(Masks.Times(Masks.Hard(wedge), 0.35f), rim);

        for (int i = 0; i < 12; i++)
        {
            // Angles here run clockwise from twelve, hence sine for x and negated cosine for y: i
            // = 3 gives (1, 0), the three o'clock mark.
            float a = i * MathF.Tau / 12f;
            float r0 = i % 3 == 0 ? 34f : 37f;
            float dx = MathF.Sin(a), dy = -MathF.Cos(a);
            c.Fill(Shapes.Capsule(cx + dx * r0, cy + dy * r0, cx + dx * 41f, cy + dy * 41f, i % 3 == 0 ? 2.4f : 1.5f), Rgba.Hex(0x3A4066));
        }
        // Uses the wedge's 2.1 so that the hand lies on its leading edge; change both together.
        c.Fill(Shapes.Capsule(cx, cy, cx + 30f * MathF.Sin(2.1f), cy - 30f * MathF.Cos(2.1f), 3f), Palette.Jewels[3]);
        c.Fill(Shapes.Capsule(cx, cy, cx, cy - 24f, 3.5f), Rgba.Hex(0x2A2F52));
        c.Fill(Shapes.Circle(cx, cy, 6f), Rgba.Hex(0x2A2F52));
        c.Fill(Shapes.Circle(cx, cy, 2.5f), Rgba.White);
        // Clipped to the face so the shine stays off the rim, and drawn last so it lies over the
        // hands. The gradient fades over y 40 to 72, exactly the ellipse's height.
        c.Fill(Shapes.Intersect(face, Shapes.Ellipse(cx - 6f, cy - 34f, 34f, 16f)), Paints.Vertical(cy - 50f, Rgba.White.WithAlpha(0.7f), cy - 18f, Rgba.White.WithAlpha(0f)));
        return c.ToImage("mode_time");
    }

    public static ArtImage Bomb()
    {
        var c = new Canvas(modeSize, modeSize);
        c.Fill(Masks.Soft(Shapes.Ellipse(70f, 146f, 46f, 8f), 5f), Rgba.Black.WithAlpha(0.35f));
        Blocks.DrawBomb(c, 70f, 94f, 50f, Rgba.Hex(0x2E3350), Rgba.Hex(0xFFB02E));
        return c.ToImage("mode_bomb");
    }

    public static ArtImage Mascot()
    {
        var c = new Canvas(256, 256);
        // The box must enclose the shadow, whose ellipse covers x 44 to 212 and y 228 to 248
        // before softening. The scope ends before the blocks are drawn, since they reach outside
        // it.
        using (c.Within(30f, 220f, 226f, 256f))
            c.Fill(Masks.Soft(Shapes.Ellipse(128f, 238f, 84f, 10f), 6f), Rgba.Black.WithAlpha(0.35f));
        // Feet, arms and a little cap block sit behind the big body block.
        Blocks.DrawJewel(c, 70f, 190f, 46f, Palette.Jewels[4], -1);
        Blocks.DrawJewel(c, 140f, 190f, 46f, Palette.Jewels[4], -1);
        Blocks.DrawJewel(c, 12f, 122f, 42f, Palette.Jewels[2], -1);
        Blocks.DrawJewel(c, 202f, 86f, 42f, Palette.Jewels[2], -1);
        Blocks.DrawJewel(c, 108f, 8f, 40f, Palette.Jewels[5], -1);
        // Covers x 44 to 212 and y 38 to 206, overlapping the feet by 16 and the arms and cap by
        // 10, so they look attached.
        Blocks.DrawJewel(c, 44f, 38f, 168f, Palette.Jewels[0], -1);

        Rgba ink = Rgba.Hex(0x22214A);
        // Offsets are the same for both eyes, not mirrored, so both pupils look the same way.
        foreach (float ex in (ReadOnlySpan<float>)[100f, 156f])
        {
            using ClipScope bounds = c.Within(ex - 22f, 98f, ex + 22f, 146f);
            Sdf eye = Shapes.Ellipse(ex, 122f, 17f, 21f);
            c.Fill(Shapes.Grow(eye, 2f), ink.WithAlpha(0.35f));
            c.Fill(eye, Rgba.White);
            c.Fill(Shapes.Ellipse(ex + 2f, 126f, 11f, 14f), ink);
            c.Fill(Shapes.Circle(ex - 2f, 119f, 4.5f), Rgba.White);
            c.Fill(Shapes.Circle(ex + 6f, 133f, 2f), Rgba.White);
        }
        foreach (float bx in (ReadOnlySpan<float>)[78f, 178f])
        {
            using ClipScope cheek = c.Within(bx - 18f, 144f, bx + 18f, 164f);
            c.Fill(Masks.Soft(Shapes.Ellipse(bx, 154f, 12f, 7f), 3f), Rgba.Hex(0xFF8FBF, 0.8f));
        }

        using ClipScope face = c.Within(108f, 144f, 148f, 168f);
        // The lambda is a half-plane, negative below y 148, so the intersection keeps only the
        // lower half of the circle: a smile from y 148 to 165.
        Sdf mouth = Shapes.Intersect(Shapes.Circle(128f, 148f, 17f), [MethodImpl(Jit.Hot)] (_, y) => 148f - y);
        c.Fill(mouth, Rgba.Hex(0x4A1838));
        c.Fill(Shapes.Intersect(mouth, Shapes.Circle(128f, 168f, 11f)), Rgba.Hex(0xFF7A9C));
        return c.ToImage("mascot");
    }

    public static ArtImage Hand()
    {
        var c = new Canvas(128, 128);
        const float angle = -0.2f, pivotX = 64f, pivotY = 64f;
        // Parts are laid out upright and turned about one shared pivot, so they keep their places
        // relative to each other; the negative angle leans the hand left.
        Sdf Tilt(Sdf s) => Shapes.Rotate(s, pivotX, pivotY, angle);

        Sdf palm = Tilt(Shapes.RoundRect(40f, 54f, 86f, 104f, 18f));
        Sdf cuff = Tilt(Shapes.RoundRect(42f, 98f, 88f, 120f, 6f));
        Sdf index = Tilt(Shapes.Capsule(52f, 15f, 52f, 66f, 10.5f));
        Sdf thumb = Tilt(Shapes.Capsule(42f, 92f, 64f, 76f, 9f));
        Sdf[] curled =
        [
            Tilt(Shapes.Capsule(64f, 97f, 88f, 97f, 8f)),
            Tilt(Shapes.Capsule(64f, 80f, 93f, 80f, 9f)),
            Tilt(Shapes.Capsule(64f, 63f, 92f, 63f, 9f)),
        ];

        // The union serves the shadow only: one silhouette avoids darker patches where parts
        // overlap. Growing it by 4 takes it just past the 3.5 outline.
        Sdf all = Shapes.Union([palm, cuff, index, thumb, .. curled]);
        c.Fill(Masks.Soft(Shapes.Move(Shapes.Grow(all, 4f), 2f, 3f), 3f), Rgba.Black.WithAlpha(0.3f));

        Rgba ink = Rgba.Hex(0x2A2446);
        // One gradient in canvas coordinates serves all the parts, so the shading runs on from
        // part to part.
        Paint skin = Paints.Vertical(10f, Rgba.White, 118f, Rgba.Hex(0xE4E6F2));
        // Back to front; each part's outline crosses the parts behind it, which draws the creases.
        foreach (Sdf part in (Sdf[])[cuff, palm, .. curled, index, thumb])
        {
            c.Fill(Shapes.Grow(part, 3.5f), ink);
            c.Fill(part, skin);
            Blocks.InnerShadow(c, part, -2f, -3f, 3f, Rgba.Hex(0xB9BDD6, 0.6f));
        }
        c.Fill(Tilt(Shapes.RoundRect(52f, 104f, 86f, 107f, 1.5f)), ink.WithAlpha(0.5f));
        return c.ToImage("hand");
    }
}
