/*
 * Paints the pictures that fill or cover a board cell, as layers of shapes, masks and paints on a
 * Canvas. Methods returning an ArtImage create their own canvas and name the result; the public
 * Draw methods paint into a caller's canvas at any place and size, scaling their measures to fit.
 * Layers go from back to front, so the order of the Fill calls decides what stays visible. Jewels,
 * empty cells and stones share the outline from Body, which lets one lie exactly over another. No
 * mutable state is shared, so pictures can be drawn on several threads at once.
 */
using System.Runtime.CompilerServices;
using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Art;

/// <summary>What a game-over stone says about how the game ended.</summary>
internal enum StoneGlyph
{
    /// <summary>
    /// Gives the plain stone: no branch of the glyph switch draws anything for it, and it takes the
    /// default image name.
    /// </summary>
    None,
    Bomb,
    Clock,
}

/// <summary>Grid-cell art: jewels, the empty cell, the hint ring, game-over stones and clear bursts.</summary>
internal static class Blocks
{
    /// <summary>
    /// The size all measures here are designed for. Scalable methods multiply them by size /
    /// CellSize; Suggest and Stone use bare pixel values and fit only this size.
    /// </summary>
    public const int CellSize = 128;
    /// <summary>
    /// The half size of 96 leaves room for the longest ray, 88 px from the centre.
    /// </summary>
    private const int burstSize = 192;

    /// <summary>
    /// The index picks both the colour and the mark. Marks exist for 0 to 5 only, so a seventh
    /// palette colour would throw until Mark gets a shape for it.
    /// </summary>
    public static ArtImage Jewel(int colour)
    {
        var c = new Canvas(CellSize, CellSize);
        DrawJewel(c, 0f, 0f, CellSize, Palette.Jewels[colour], colour);
        return c.ToImage($"jewel{colour}");
    }

    /// <summary>A jewel filling the cell at (x0, y0); mark &lt; 0 leaves the face plain (for small pictures).</summary>
    public static void DrawJewel(Canvas c, float x0, float y0, float size, Rgba colour, int mark)
    {
        // Pixels per design pixel: a 64 px jewel has u = 0.5, so its 4 px margin becomes 2 px.
        float u = size / CellSize;
        Sdf body = Body(x0, y0, size);
        float cx = x0 + size / 2f, cy = y0 + size / 2f;
        using ClipScope cell = c.Within(x0 - 1f, y0 - 1f, x0 + size + 1f, y0 + size + 1f);

        // The shadow goes first so the body hides all but its lower edge; y grows downwards, so a
        // positive offset moves it down.
        c.Fill(Masks.Soft(Shapes.Move(body, 0f, 2f * u), 2.5f * u), Rgba.Black.WithAlpha(0.35f));

        Paint bodyPaint = Paints.Vertical(y0 + 4f * u, colour.Lighter(0.12f), y0 + size - 4f * u, colour.Darker(0.25f));
        c.Fill(body, Paints.Bevel(body, bodyPaint, 0.6f, 0.5f));

        // The 4 px margin plus an 11 px rim: at full size the face runs from 15 to 113, the same
        // numbers Stone uses.
        float inset = 4f * u + 11f * u;
        Sdf face = Shapes.RoundRect(x0 + inset, y0 + inset, x0 + size - inset, y0 + size - inset, 10f * u);
        c.Fill(face, Paints.Linear(x0 + inset, y0 + inset, x0 + size - inset, y0 + size - inset,
            colour.Lighter(0.1f), colour.Darker(0.1f)));
        c.Fill(Masks.Times(Masks.Inner(face, 3f * u), 0.5f), colour.Darker(0.35f));

        if (mark >= 0)
        {
            // Half the mark's rough extent. The clip around it reaches further right and down than
            // left and up, because Emboss throws its shadow that way; a larger mark or shadow
            // needs a wider clip.
            float s = 22f * u;
            using (c.Within(cx - 1.3f * s, cy - 1.3f * s, cx + 1.4f * s, cy + 1.5f * s))
                Emboss(c, Mark(mark, cx, cy + 1f * u, s), colour, cy, s, u);
        }

        // Gloss: a white glaze over the upper face whose lower edge bows downwards.
        Sdf glaze = Shapes.Intersect(Shapes.Grow(body, -3f * u), Shapes.Ellipse(cx, y0 - 0.22f * size, 0.9f * size, 0.68f * size));
        // The ellipse's centre is 0.22 of the size above the cell and its vertical radius is 0.68,
        // so its lowest point is at 0.46, just where this gradient ends. Change these numbers
        // together.
        c.Fill(glaze, Paints.Vertical(y0 + 4f * u, Rgba.White.WithAlpha(0.45f), y0 + 0.46f * size, Rgba.White.WithAlpha(0.08f)));

        // The pivot is the ellipse's own centre, so the highlight tilts without moving.
        Sdf spark = Shapes.Rotate(Shapes.Ellipse(x0 + 25f * u, y0 + 22f * u, 9f * u, 3.6f * u), x0 + 25f * u, y0 + 22f * u, -0.7f);
        c.Fill(Masks.Soft(spark, 1.2f * u), Rgba.White.WithAlpha(0.85f));
        c.Fill(Masks.Soft(Shapes.Circle(x0 + 14f * u, y0 + 37f * u, 2.2f * u), 1f * u), Rgba.White.WithAlpha(0.7f));
    }

    public static ArtImage EmptyCell()
    {
        var c = new Canvas(CellSize, CellSize);
        DrawEmptyCell(c, 0f, 0f, CellSize);
        return c.ToImage("cell_empty");
    }

    public static void DrawEmptyCell(Canvas c, float x0, float y0, float size)
    {
        float u = size / CellSize;
        Sdf body = Body(x0, y0, size);
        using ClipScope cell = c.Within(x0, y0, x0 + size, y0 + size);
        c.Fill(body, Paints.Vertical(y0 + 4f * u, Palette.CellTop, y0 + size - 4f * u, Palette.CellBottom));
        // Moving the shape down leaves a dark strip uncovered at the top, which makes the cell
        // look sunken. The next call moves it up instead and leaves a faint light lip at the
        // bottom.
        InnerShadow(c, body, 0f, 4f * u, 5f * u, Rgba.Black.WithAlpha(0.45f));
        InnerShadow(c, body, 0f, -1.5f * u, 1.5f * u, Rgba.White.WithAlpha(0.07f));
    }

    public static ArtImage Suggest()
    {
        var c = new Canvas(CellSize, CellSize);
        // The margin is 11 px on each side, as 117 is 128 - 11. The ring is filled after both
        // glows so that they do not tint it.
        Sdf frame = Shapes.RoundRect(11f, 11f, 117f, 117f, 13f);
        Sdf ring = Shapes.Stroke(frame, 3f);
        c.Fill(Masks.Inner(frame, 26f), Rgba.White.WithAlpha(0.32f));
        c.Fill(Masks.Outer(ring, 9f), Rgba.White.WithAlpha(0.5f));
        c.Fill(ring, Rgba.White);
        return c.ToImage("suggest");
    }

    /// <summary>The grey stone shown over filled cells at game over, optionally marked with why the game ended.</summary>
    public static ArtImage Stone(StoneGlyph glyph)
    {
        var c = new Canvas(CellSize, CellSize);
        Sdf body = Body(0f, 0f, CellSize);
        Rgba stone = Palette.Stone;
        c.Fill(Masks.Soft(Shapes.Move(body, 0f, 2f), 2.5f), Rgba.Black.WithAlpha(0.35f));

        // Called with pixel positions to give a colour. Two noise scales are averaged into a
        // signed n: 0.5 lightens by 0.035 and -0.5 darkens by 0.045, the minus sign keeping the
        // amount positive.
        Paint grain = [MethodImpl(Jit.Hot)] (x, y) =>
        {
            float n = Noise.Value(x, y, 5f, 7) * 0.5f + Noise.Value(x, y, 2f, 11) * 0.5f;
            Rgba g = Rgba.Lerp(stone.Lighter(0.08f), stone.Darker(0.18f), Math.Clamp(y / CellSize, 0f, 1f));
            return n > 0f ? g.Lighter(n * 0.07f) : g.Darker(-n * 0.09f);
        };
        c.Fill(body, Paints.Bevel(body, grain, 0.35f, 0.4f));
        Sdf face = Shapes.RoundRect(15f, 15f, 113f, 113f, 10f);
        // The same grain as the body, without the bevel. It depends only on position, so the
        // texture runs on unbroken from rim to face.
        c.Fill(face, grain);
        c.Fill(Masks.Times(Masks.Inner(face, 3f), 0.4f), stone.Darker(0.4f));

        float cx = 64f, cy = 64f;
        switch (glyph)
        {
            case StoneGlyph.Bomb:
                // Set left of and below the centre because the fuse and spark stick out to the
                // upper right. A radius of 20 draws the bomb at its design scale.
                DrawBomb(c, cx - 3f, cy + 5f, 20f, Palette.Ink, Rgba.Hex(0xFFB02E));
                break;
            case StoneGlyph.Clock:
                Sdf dial = Shapes.Circle(cx, cy + 2f, 22f);
                c.Fill(Shapes.Capsule(cx, cy - 26f, cx, cy - 22f, 4f), Palette.Ink);
                c.Fill(dial, Palette.Ink);
                // Shrinking the 22 px dial by 5 leaves an ink rim of that width around a 17 px
                // face. The hour dots reach 13.5 + 1.8 = 15.3 px and so stay inside it.
                c.Fill(Shapes.Grow(dial, -5f), stone.Lighter(0.45f));
                for (int i = 0; i < 4; i++)
                {
                    // Quarter turns, with y downwards: i = 0 is three o'clock, 1 is six, 2 is nine
                    // and 3 is twelve.
                    float a = i * MathF.PI / 2f;
                    float tx = cx + 13.5f * MathF.Cos(a), ty = cy + 2f + 13.5f * MathF.Sin(a);
                    c.Fill(Shapes.Circle(tx, ty, 1.8f), Palette.Ink);
                }
                c.Fill(Shapes.Capsule(cx, cy + 2f, cx, cy - 10f, 2.3f), Palette.Ink);
                c.Fill(Shapes.Capsule(cx, cy + 2f, cx + 8f, cy + 6f, 2.3f), Palette.Ink);
                break;
        }
        return c.ToImage(glyph switch
        {
            StoneGlyph.Bomb => "end_block_bomb",
            StoneGlyph.Clock => "end_block_time",
            _ => "end_block",
        });
    }

    /// <summary>A round bomb of radius r centred on (cx, cy), fuse to the upper right, with a spark.</summary>
    public static void DrawBomb(Canvas c, float cx, float cy, float r, Rgba shell, Rgba spark)
    {
        float k = r / 20f;
        // The cap's centre is about 0.88 r from the ball's centre, inside its edge. The ball is
        // drawn later and covers the cap's lower part, so the two look joined.
        float capX = cx + r * 0.62f, capY = cy - r * 0.62f;
        const float fuseStart = MathF.PI * 1.05f, fuseSweep = MathF.PI * 0.75f;
        // Placing the arc's centre one fuse radius right of the cap makes the arc, which starts
        // close to the leftward direction, begin at the cap.
        float fuseR = 8f * k, fuseX = capX + fuseR, fuseY = capY;
        c.Fill(Shapes.Arc(fuseX, fuseY, fuseR, 1.8f * k, fuseStart, fuseSweep), Rgba.Hex(0x6B4A2E));
        c.Fill(Shapes.Rotate(Shapes.RoundRect(capX - 6f * k, capY - 4f * k, capX + 6f * k, capY + 4f * k, 1.5f * k), capX, capY, MathF.PI / 4f), shell.Lighter(0.15f));
        Sdf ball = Shapes.Circle(cx, cy, r);
        c.Fill(ball, Paints.Radial(cx - r * 0.35f, cy - r * 0.35f, r * 1.5f, shell.Lighter(0.28f), shell));
        c.Fill(Masks.Soft(Shapes.Rotate(Shapes.Ellipse(cx - r * 0.42f, cy - r * 0.42f, r * 0.3f, r * 0.16f), cx - r * 0.42f, cy - r * 0.42f, -0.8f), 1f * k), Rgba.White.WithAlpha(0.7f));
        // The end of the fuse arc, worked out from the same angles: 1.05 + 0.75 = 1.8 half turns,
        // to the right of and above the arc's centre. The spark therefore follows any change to
        // the fuse.
        float sx = fuseX + fuseR * MathF.Cos(fuseStart + fuseSweep), sy = fuseY + fuseR * MathF.Sin(fuseStart + fuseSweep);
        c.Fill(Masks.Soft(Shapes.Circle(sx, sy, 3f * k), 4f * k), spark.WithAlpha(0.8f));
        c.Fill(Shapes.Star(sx, sy, 7f * k, 2.5f * k, 4, 0.4f), spark);
        c.Fill(Shapes.Circle(sx, sy, 2f * k), Rgba.White);
    }

    public static ArtImage Burst(int colour)
    {
        const float cx = burstSize / 2f, cy = burstSize / 2f;
        Rgba tint = Palette.Jewels[colour];
        var c = new Canvas(burstSize, burstSize);

        c.Fill(Masks.Radial(cx, cy, 80f), tint.WithAlpha(0.85f));

        const int rays = 10;
        for (int i = 0; i < rays; i++)
        {
            // Rays stand 36 degrees apart before the jitter. Ray index and colour feed the hash,
            // so bursts differ by colour, and the different last argument keeps angle and length
            // from varying in step.
            float a = i * MathF.Tau / rays + (Noise.Hash(i, colour, 3) - 0.5f) * 0.25f;
            float len = (i % 2 == 0 ? 88f : 62f) - Noise.Hash(i, colour, 5) * 8f;
            float w = i % 2 == 0 ? 7f : 5f;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            // A slim kite: 3 px wide at the centre, widest at 28% of its length, pointed at the
            // tip. (-dy, dx) is the direction across the ray, so a long ray with w = 7 is 14 px at
            // its widest.
            Sdf ray = Shapes.Polygon(
                (cx - dy * 1.5f, cy + dx * 1.5f),
                (cx + dx * len * 0.28f - dy * w, cy + dy * len * 0.28f + dx * w),
                (cx + dx * len, cy + dy * len),
                (cx + dx * len * 0.28f + dy * w, cy + dy * len * 0.28f - dx * w),
                (cx + dy * 1.5f, cy - dx * 1.5f));
            Mask fade = [MethodImpl(Jit.Hot)] (x, y) => 1f - Masks.SmoothStep(0f, len, Shapes.Length(x - cx, y - cy));
            // The ray's tip. Centre and tip span the clip box, widened by w + 2 because the kite
            // bulges up to w off its axis.
            float ex = cx + dx * len, ey = cy + dy * len;
            using ClipScope bounds = c.Within(MathF.Min(cx, ex) - w - 2f, MathF.Min(cy, ey) - w - 2f, MathF.Max(cx, ex) + w + 2f, MathF.Max(cy, ey) + w + 2f);
            c.Fill(Masks.Times(Masks.Hard(ray), fade), Paints.Radial(cx, cy, len * 0.6f, tint.Lighter(0.7f), tint.Lighter(0.15f)));
        }

        // The core comes after the rays to cover the place where their bases meet.
        c.Fill(Masks.Soft(Shapes.Circle(cx, cy, 12f), 12f), tint.Lighter(0.75f));
        c.Fill(Masks.Soft(Shapes.Circle(cx, cy, 6f), 4f), Rgba.White);

        for (int i = 0; i < 5; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 5f + Noise.Hash(i, colour, 9) * 0.6f;
            // For hashes from 0 to 1, a sparkle is at most 78 px out and 9 px in size; its clip
            // reaches 18 px further, just to the picture's 96 px half size.
            float r = 52f + Noise.Hash(i, colour, 13) * 26f;
            float s = 5f + Noise.Hash(i, colour, 17) * 4f;
            float gx = cx + r * MathF.Cos(a), gy = cy + r * MathF.Sin(a);
            using ClipScope bounds = c.Within(gx - 2f * s, gy - 2f * s, gx + 2f * s, gy + 2f * s);
            c.Fill(Masks.Soft(Shapes.Circle(gx, gy, s * 0.3f), s * 0.9f), tint.Lighter(0.2f).WithAlpha(0.9f));
            c.Fill(Shapes.Star(gx, gy, s, s * 0.22f, 4), tint.Lighter(0.8f));
        }
        return c.ToImage($"burst{colour}");
    }

    /// <summary>The embossed colour-blind mark: 0 circle, 1 diamond, 2 heart, 3 square, 4 triangle, 5 star.</summary>
    private static Sdf Mark(int mark, float cx, float cy, float s) => mark switch
    {
        0 => Shapes.Circle(cx, cy, s * 0.8f),
        1 => Shapes.Grow(Shapes.Polygon((cx, cy - s * 0.95f), (cx + s * 0.78f, cy), (cx, cy + s * 0.95f), (cx - s * 0.78f, cy)), s * 0.08f),
        2 => Shapes.Heart(cx, cy, s * 0.9f),
        3 => Shapes.RoundRect(cx - s * 0.72f, cy - s * 0.72f, cx + s * 0.72f, cy + s * 0.72f, s * 0.16f),
        4 => Shapes.Grow(Shapes.Polygon((cx, cy - s * 0.82f), (cx + s * 0.86f, cy + s * 0.62f), (cx - s * 0.86f, cy + s * 0.62f)), s * 0.1f),
        5 => Shapes.Grow(Shapes.Star(cx, cy + s * 0.06f, s * 0.98f, s * 0.44f, 5), s * 0.05f),
        _ => throw new ArgumentOutOfRangeException(nameof(mark), mark, "Marks run 0 to 5."),
    };

    /// <summary>The rounded square every block shares: 4 px margin and an 18 px corner at full size.</summary>
    public static Sdf Body(float x0, float y0, float size)
    {
        // At full size the square runs from 4 to 124. Changing it reshapes jewels, empty cells and
        // stones together.
        float u = size / CellSize;
        return Shapes.RoundRect(x0 + 4f * u, y0 + 4f * u, x0 + size - 4f * u, y0 + size - 4f * u, 18f * u);
    }

    /// <summary>Shadow falling inside the shape as if it were cut in, lit from the direction opposite (dx, dy).</summary>
    public static void InnerShadow(Canvas c, Sdf shape, float dx, float dy, float blur, Rgba colour) =>
        c.Fill(Masks.Times(Masks.Hard(shape), Masks.Invert(Masks.Soft(Shapes.Move(shape, dx, dy), blur))), colour);

    private static void Emboss(Canvas c, Sdf mark, Rgba colour, float cy, float s, float u)
    {
        // Shadow to the lower right, highlight to the upper left, then the mark over both, so only
        // thin slivers of the first two show and the mark looks raised. Offsets scale with u, the
        // gradient's span with s.
        c.Fill(Masks.Soft(Shapes.Move(mark, 1.2f * u, 2.2f * u), 1.8f * u), colour.Darker(0.65f).WithAlpha(0.75f));
        c.Fill(Shapes.Move(mark, -0.8f * u, -1.2f * u), Rgba.White.WithAlpha(0.75f));
        c.Fill(mark, Paints.Vertical(cy - s, colour.Lighter(0.5f), cy + s, colour.Lighter(0.22f)));
    }
}
