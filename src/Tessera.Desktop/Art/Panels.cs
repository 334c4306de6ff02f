/*
 * Draws the panels, buttons, switches and other widget backgrounds from code. Each public method
 * makes its own canvas, composites layers from back to front and ends with ToImage, which names
 * the sprite and records its slice border, or 0 where none is given. The order of fills matters
 * because each layer covers or tints those before it. The methods share no state beyond the
 * palette, so they can be called in any order. Corner curves need to fit within the slice border,
 * since the parts between the borders are what nine-slicing stretches.
 */
using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Art;

/// <summary>Nine-slice panels, buttons and switches.</summary>
internal static class Panels
{
    public static ArtImage Board()
    {
        var c = new Canvas(1024, 1024);
        Sdf body = Shapes.RoundRect(2f, 2f, 1022f, 1022f, 48f);
        Paint fill = Paints.Vertical(2f, Palette.BoardTop, 1022f, Palette.BoardBottom);
        // The body minus itself shrunk by 2 px leaves a ring 2 px wide; the other panels make
        // their outlines the same way.
        Sdf rim = Shapes.Subtract(body, Shapes.Grow(body, -2f));
        // Edges, corners, shadow and rim all lie within 64 px of the border; inside that it is plain fill.
        const int frame = 64;
        // This square is 896 px a side, about three quarters of the image, and is filled without
        // evaluating the rounded rectangle. It uses the same gradient as the strips, so no seam
        // shows where they meet.
        using (c.Within(frame, frame, 1024 - frame, 1024 - frame))
            c.Fill(Masks.Full, fill);
        // The four strips tile the frame without overlapping: top and bottom take the full width,
        // the sides only the rows between. An overlap would lay the half-transparent shadow down
        // twice and darken the corners. Each scope must end before the next begins, because clips
        // intersect and two separate strips would leave nothing to draw.
        foreach ((int x0, int y0, int x1, int y1) in (ReadOnlySpan<(int, int, int, int)>)
            [(0, 0, 1024, frame), (0, 1024 - frame, 1024, 1024), (0, frame, frame, 1024 - frame), (1024 - frame, frame, 1024, 1024 - frame)])
        {
            using ClipScope strip = c.Within(x0, y0, x1, y1);
            c.Fill(body, fill);
            Blocks.InnerShadow(c, body, 0f, 10f, 16f, Rgba.Black.WithAlpha(0.5f));
            c.Fill(rim, Paints.Vertical(2f, Palette.Rim, 1022f, Palette.Rim.Darker(0.3f).WithAlpha(0.75f)));
        }
        return c.ToImage("board", 64);
    }

    /// <summary>
    /// The body itself is translucent, so whatever lies behind the tray shows through. Corners end
    /// 38 px in, within the 48 px slice border.
    /// </summary>
    public static ArtImage Tray()
    {
        var c = new Canvas(512, 160);
        Sdf body = Shapes.RoundRect(2f, 2f, 510f, 158f, 36f);
        c.Fill(body, Paints.Vertical(2f, Rgba.Hex(0x4A50B8, 0.34f), 158f, Rgba.Hex(0x2C307E, 0.28f)));
        // The mask's 0.5 and the colour's 0.12 multiply, so this inner glow adds at most 0.06
        // alpha at the edge and is gone 12 px in.
        c.Fill(Masks.Times(Masks.Inner(body, 12f), 0.5f), Rgba.White.WithAlpha(0.12f));
        c.Fill(Shapes.Subtract(body, Shapes.Grow(body, -1.5f)), Rgba.White.WithAlpha(0.2f));
        return c.ToImage("tray", 48);
    }

    public static ArtImage Popup()
    {
        var c = new Canvas(256, 256);
        Sdf outer = Shapes.RoundRect(12f, 8f, 244f, 236f, 40f);
        // Moved down 8 and blurred by 10, the shadow ends at y 254, just inside the 256 px canvas.
        // A larger offset or blur would be cut off.
        c.Fill(Masks.Soft(Shapes.Move(outer, 0f, 8f), 10f), Rgba.Black.WithAlpha(0.45f));
        c.Fill(outer, Paints.Vertical(8f, Palette.LavenderRim.Lighter(0.12f), 236f, Palette.LavenderRim.Darker(0.22f)));
        Blocks.InnerShadow(c, outer, 0f, 2.5f, 1.2f, Rgba.White.WithAlpha(0.45f));
        // Inset 9 px at the top and sides, with the corner radius cut from 40 to 31 to match, so
        // the two curves stay concentric there. The bottom border is 11 px.
        Sdf inner = Shapes.RoundRect(21f, 17f, 235f, 225f, 31f);
        c.Fill(inner, Paints.Vertical(17f, Rgba.Hex(0xFCFBFF), 225f, Palette.Lavender));
        Blocks.InnerShadow(c, inner, 0f, 3f, 4f, Palette.LavenderRim.Darker(0.3f).WithAlpha(0.35f));
        return c.ToImage("panel", 72);
    }

    public static ArtImage Ribbon()
    {
        const int w = 512;
        var c = new Canvas(w, 128);
        // Tails hang behind the band and a little lower; the fold is the dark triangle where they tuck under.
        // Everything that is not plain band, shadows included, stays inside the 56 px slice border.
        (float X, float Y)[] tail = [(2f, 36f), (50f, 36f), (50f, 108f), (2f, 108f), (22f, 72f)];
        (float X, float Y)[] fold = [(40f, 86f), (50f, 86f), (50f, 108f)];
        Sdf leftTail = Shapes.Polygon(tail), rightTail = Shapes.Polygon(Mirror(tail, w));
        Sdf leftFold = Shapes.Polygon(fold), rightFold = Shapes.Polygon(Mirror(fold, w));
        Sdf band = Shapes.RoundRect(40f, 14f, w - 40f, 86f, 4f);

        // One shadow is cast by the union of tails and band; separate shadows would darken where
        // they overlap. It reaches x 55 on the left, just within the slice border.
        c.Fill(Masks.Soft(Shapes.Move(Shapes.Union(leftTail, rightTail, band), 0f, 5f), 5f), Rgba.Black.WithAlpha(0.3f));
        Paint tailPaint = Paints.Vertical(36f, Rgba.Hex(0xF0702E), 108f, Rgba.Hex(0xC2431F));
        // The clip keeps the polygons from being evaluated across the whole width. Each fold goes
        // over its tail, and the band drawn afterwards covers the tails' inner ends.
        foreach ((Sdf t, Sdf f, float x0) in (ReadOnlySpan<(Sdf, Sdf, float)>)[(leftTail, leftFold, 0f), (rightTail, rightFold, w - 58f)])
        {
            using ClipScope end = c.Within(x0, 30f, x0 + 58f, 116f);
            c.Fill(t, tailPaint);
            Blocks.InnerShadow(c, t, 0f, 2f, 1f, Rgba.White.WithAlpha(0.3f));
            c.Fill(f, Rgba.Hex(0x862A14));
        }

        c.Fill(band, Paints.Vertical(14f, Rgba.Hex(0xFFD84E), 86f, Rgba.Hex(0xF86A2C)));
        Blocks.InnerShadow(c, band, 0f, 3f, 1.5f, Rgba.White.WithAlpha(0.6f));
        Blocks.InnerShadow(c, band, 0f, -3f, 3f, Rgba.Hex(0xA8341A, 0.55f));
        c.Fill(Shapes.RoundRect(44f, 19f, w - 44f, 42f, 9f), Paints.Vertical(19f, Rgba.White.WithAlpha(0.38f), 42f, Rgba.White.WithAlpha(0.03f)));
        c.Fill(Shapes.RoundRect(48f, 24f, w - 48f, 25.5f, 0.75f), Rgba.Hex(0xFFF3C0, 0.5f));
        c.Fill(Shapes.RoundRect(48f, 75f, w - 48f, 76.5f, 0.75f), Rgba.Hex(0xB8401C, 0.5f));
        return c.ToImage("ribbon", 56);
    }

    public static ArtImage Button(string name, Rgba colour)
    {
        var c = new Canvas(256, 96);
        // The lip reaches 8 px below the face, and that strip gives the button its thickness. Its
        // rounded ends finish at x 44, exactly the slice border, so a larger radius or margin
        // needs a larger border.
        Sdf lip = Shapes.RoundRect(4f, 10f, 252f, 90f, 40f);
        Sdf face = Shapes.RoundRect(4f, 4f, 252f, 82f, 39f);
        // The shadow ends at 90 + 3 + 3 = 96, the canvas's bottom edge, so there is no room for a
        // larger one.
        c.Fill(Masks.Soft(Shapes.Move(lip, 0f, 3f), 3f), Rgba.Black.WithAlpha(0.32f));
        c.Fill(lip, Paints.Vertical(40f, colour.Darker(0.3f), 90f, colour.Darker(0.45f)));
        c.Fill(face, Paints.Vertical(4f, colour.Lighter(0.2f), 82f, colour.Darker(0.06f)));
        Blocks.InnerShadow(c, face, 0f, -4f, 5f, colour.Darker(0.35f).WithAlpha(0.4f));
        Blocks.InnerShadow(c, face, 0f, 2.5f, 1.5f, Rgba.White.WithAlpha(0.5f));
        // The radius is half the 29 px height, which makes the highlight a full capsule.
        c.Fill(Shapes.RoundRect(20f, 9f, 236f, 38f, 14.5f), Paints.Vertical(9f, Rgba.White.WithAlpha(0.5f), 38f, Rgba.White.WithAlpha(0.1f)));
        return c.ToImage(name, 44);
    }

    /// <summary>The keyboard's focus ring: a warm band with a soft glow, nine-sliced around any button.</summary>
    public static ArtImage FocusRing()
    {
        var c = new Canvas(128, 128);
        Sdf outer = Shapes.RoundRect(10f, 10f, 118f, 118f, 40f);
        Sdf band = Shapes.Subtract(outer, Shapes.Grow(outer, -12f));
        // The band is grown by 4 and blurred by 6, so the glow reaches 10 px out and fades to
        // nothing right at the canvas edge.
        c.Fill(Masks.Soft(Shapes.Grow(band, 4f), 6f), Rgba.Hex(0xFFE27A).WithAlpha(0.6f));
        // Drawn before the band and 2 px larger, so a dark outline remains on both its inner and
        // outer sides.
        c.Fill(Shapes.Grow(band, 2f), Rgba.Hex(0x3A2C6E).WithAlpha(0.85f));
        c.Fill(band, Paints.Vertical(10f, Rgba.Hex(0xFFF1A8), 118f, Rgba.Hex(0xFFC93C)));
        // The name comes from the engine's own constant, so the sprite and the code that refers to
        // it cannot drift apart.
        return c.ToImage(Engine.Rendering.DrawList.FocusRingSprite, 52);
    }

    /// <summary>
    /// The face sits 6 px above the lip, leaving a crescent of lipColour at the bottom. No slice
    /// border is set because a circle has no straight part to stretch.
    /// </summary>
    public static ArtImage RoundButton(string name, Rgba top, Rgba bottom, Rgba lipColour)
    {
        var c = new Canvas(128, 128);
        Sdf lip = Shapes.Circle(64f, 68f, 55f);
        Sdf face = Shapes.Circle(64f, 62f, 55f);
        c.Fill(Masks.Soft(Shapes.Move(lip, 0f, 2f), 3f), Rgba.Black.WithAlpha(0.3f));
        c.Fill(lip, lipColour);
        c.Fill(face, Paints.Vertical(7f, top, 117f, bottom));
        Blocks.InnerShadow(c, face, 0f, -4f, 5f, bottom.Darker(0.25f).WithAlpha(0.35f));
        Blocks.InnerShadow(c, face, 0f, 2.5f, 1.5f, Rgba.White.WithAlpha(0.6f));
        c.Fill(Shapes.Ellipse(64f, 34f, 36f, 19f), Paints.Vertical(15f, Rgba.White.WithAlpha(0.55f), 53f, Rgba.White.WithAlpha(0.06f)));
        return c.ToImage(name);
    }

    public static ArtImage Switch(bool on)
    {
        var c = new Canvas(128, 64);
        Sdf track = Shapes.RoundRect(2f, 4f, 126f, 60f, 28f);
        Rgba colour = on ? Rgba.Hex(0x4CD137) : Rgba.Hex(0x7D829C);
        c.Fill(track, Paints.Vertical(4f, colour.Darker(0.15f), 60f, colour.Lighter(0.1f)));
        Blocks.InnerShadow(c, track, 0f, 3f, 4f, Rgba.Black.WithAlpha(0.35f));
        // The two positions mirror each other about the middle of the track at x 64, each leaving
        // 6 px between the knob and the track's end.
        float kx = on ? 96f : 32f;
        Sdf knob = Shapes.Circle(kx, 31f, 24f);
        c.Fill(Masks.Soft(Shapes.Move(knob, 0f, 3f), 3f), Rgba.Black.WithAlpha(0.35f));
        c.Fill(knob, Paints.Vertical(7f, Rgba.White, 55f, Rgba.Hex(0xDADCE8)));
        Blocks.InnerShadow(c, knob, 0f, -2f, 3f, Rgba.Hex(0x9EA2B8, 0.5f));
        return c.ToImage(on ? "switch_on" : "switch_off");
    }

    /// <summary>
    /// Reflects x about the middle of the given width: with 512, the notch at (22, 72) becomes
    /// (490, 72). The points keep their order, so the outline runs the opposite way round.
    /// </summary>
    private static (float X, float Y)[] Mirror((float X, float Y)[] pts, float width) =>
        pts.Select(p => (width - p.X, p.Y)).ToArray();

    /// <summary>A leaderboard row: a soft inset strip on the panel; the player's own row is a raised gold plate.</summary>
    public static ArtImage BoardRow(bool own)
    {
        var c = new Canvas(256, 64);
        Sdf body = Shapes.RoundRect(3f, 3f, 253f, 61f, 24f);
        if (own)
        {
            Rgba gold = Rgba.Hex(0xFFCE54);
            c.Fill(Masks.Soft(Shapes.Move(body, 0f, 2f), 2.5f), Rgba.Black.WithAlpha(0.28f));
            c.Fill(body, Paints.Vertical(3f, gold.Lighter(0.35f), 61f, gold.Darker(0.08f)));
            Blocks.InnerShadow(c, body, 0f, 2f, 1.2f, Rgba.White.WithAlpha(0.7f));
            Blocks.InnerShadow(c, body, 0f, -2.5f, 2.5f, Rgba.Hex(0xC07A18, 0.55f));
            c.Fill(Shapes.Subtract(body, Shapes.Grow(body, -1.5f)), Rgba.Hex(0xB86E10, 0.6f));
            return c.ToImage("board_row_own", 26);
        }
        // Only the other players' rows get here, as the gold plate has already returned. Both
        // kinds share the canvas size, body and slice border, so one can stand in for the other in
        // a list.
        c.Fill(body, Paints.Vertical(3f, Rgba.Hex(0xDCD3F8), 61f, Rgba.Hex(0xE9E3FB)));
        Blocks.InnerShadow(c, body, 0f, 2.5f, 2.5f, Palette.LavenderRim.WithAlpha(0.35f));
        c.Fill(Shapes.Subtract(body, Shapes.Grow(body, -1f)), Rgba.White.WithAlpha(0.5f));
        return c.ToImage("board_row", 26);
    }

    /// <summary>The white well of a text field.</summary>
    public static ArtImage Field()
    {
        var c = new Canvas(256, 96);
        Sdf body = Shapes.RoundRect(3f, 3f, 253f, 93f, 30f);
        c.Fill(body, Rgba.White);
        Blocks.InnerShadow(c, body, 0f, 4f, 4f, Palette.LavenderRim.WithAlpha(0.45f));
        // The 2.5 px outline goes on last so that the inner shadow does not tint it.
        c.Fill(Shapes.Subtract(body, Shapes.Grow(body, -2.5f)), Palette.LavenderRim.WithAlpha(0.8f));
        return c.ToImage("field", 36);
    }

    /// <summary>
    /// The radius of 13 leaves a 3 px transparent margin, so the anti-aliased edge is not cut off
    /// by the canvas.
    /// </summary>
    public static ArtImage Dot()
    {
        var c = new Canvas(32, 32);
        c.Fill(Shapes.Circle(16f, 16f, 13f), Rgba.White);
        return c.ToImage("dot");
    }
}
