/*
 * Draws the interface icons from code, one 96 by 96 image per name. Draw asks Shape for a distance
 * field, fills it in white through an anti-aliased mask and hands the pixels over as an image.
 * Shape maps the name to a field built from primitives by union and subtraction, in absolute pixel
 * coordinates with y running downwards. No result is kept, so asking for the same name again draws
 * it again.
 */
using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Art;

/// <summary>Flat white 96 px icons; the renderer tints them.</summary>
internal static class Icons
{
    /// <summary>
    /// The shapes below use absolute coordinates on this grid, so changing the size alone enlarges
    /// or crops the canvas without scaling the drawings.
    /// </summary>
    private const int size = 96;

    // Stroked icons share one line weight so they sit together in a row.
    private const float line = 4.75f;

    /// <summary>
    /// Each name here has an arm in Shape, and a new icon needs both: a name without an arm makes
    /// Draw throw, and an arm without a name is missed by code that walks this list.
    /// </summary>
    public static readonly string[] Names =
    [
        "icon_settings", "icon_home", "icon_replay", "icon_rank", "icon_rate", "icon_share",
        "icon_sound_on", "icon_sound_off", "icon_music_on", "icon_music_off", "icon_close",
        "icon_exit", "icon_policy", "icon_play", "icon_crown", "icon_edit", "icon_offline",
    ];

    /// <summary>
    /// Throws ArgumentOutOfRangeException for a name Shape does not know. Each call needs its own
    /// canvas because ToImage takes the pixel buffer away from it.
    /// </summary>
    public static ArtImage Draw(string name)
    {
        var c = new Canvas(size, size);
        c.Fill(Shape(name), Rgba.White);
        return c.ToImage(name);
    }

    private static Sdf Shape(string name) => name switch
    {
        "icon_settings" => Gear(),
        "icon_home" => Home(),
        "icon_replay" => Replay(),
        "icon_rank" => Podium(),
        "icon_rate" => Shapes.Grow(Shapes.Star(48f, 52f, 36f, 15.5f, 5), 3.5f),
        "icon_share" => Share(),
        "icon_sound_on" => Shapes.Union(Speaker(), Shapes.Arc(44f, 48f, 16f, line * 0.85f, -0.85f, 1.7f), Shapes.Arc(44f, 48f, 31f, line * 0.85f, -0.9f, 1.8f)),
        "icon_sound_off" => Shapes.Union(Speaker(), Cross(72f, 48f, 11f, line * 0.85f)),
        "icon_music_on" => Note(),
        "icon_music_off" => Crossed(Note()),
        "icon_close" => Cross(48f, 48f, 25f, 7f),
        "icon_exit" => Exit(),
        "icon_policy" => Shield(),
        "icon_play" => Shapes.Grow(Shapes.Polygon((36f, 24f), (74f, 48f), (36f, 72f)), 7f),
        "icon_crown" => Crown(),
        "icon_edit" => Pencil(),
        "icon_offline" => Crossed(Cloud()),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such icon."),
    };

    /// <summary>
    /// One upright tooth is turned about the centre in eight steps of 45 degrees. It reaches down
    /// to y 28 while the disc begins at y 20, so the overlap leaves no seam.
    /// </summary>
    private static Sdf Gear()
    {
        var parts = new List<Sdf> { Shapes.Circle(48f, 48f, 28f) };
        for (int i = 0; i < 8; i++)
            parts.Add(Shapes.Rotate(Shapes.RoundRect(40.5f, 7f, 55.5f, 28f, 3.5f), 48f, 48f, i * MathF.PI / 4f));
        return Shapes.Subtract(Shapes.Union(parts.ToArray()), Shapes.Circle(48f, 48f, 12f));
    }

    private static Sdf Home()
    {
        Sdf roof = Shapes.Grow(Shapes.Polygon((48f, 15f), (82f, 46f), (14f, 46f)), 4f);
        Sdf walls = Shapes.RoundRect(22f, 40f, 74f, 84f, 6f);
        // The door runs on to y 96, past the foot of the walls at 84, so its rounded lower corners
        // fall outside and the opening is cut straight through.
        Sdf door = Shapes.RoundRect(40f, 58f, 56f, 96f, 5f);
        return Shapes.Subtract(Shapes.Union(roof, walls), door);
    }

    private static Sdf Replay()
    {
        const float cx = 48f, cy = 50f, r = 27f;
        // The gap is 1.1 radians wide and centred on the top: the arc starts 0.55 past it and ends
        // 0.55 short of it.
        const float start = -MathF.PI / 2f + 0.55f;
        Sdf arc = Shapes.Arc(cx, cy, r, line, start, MathF.Tau - 1.1f);
        // Arrowhead at the start of the arc, pointing back along it (anticlockwise).
        float px = cx + r * MathF.Cos(start), py = cy + r * MathF.Sin(start);
        // Unit vectors: (tx, ty) is the arc's tangent reversed, (nx, ny) points outwards. The arc
        // starts near (62, 27), so the tip, 13 px on, lands near (51, 20), inside the gap.
        float tx = MathF.Sin(start), ty = -MathF.Cos(start);
        float nx = MathF.Cos(start), ny = MathF.Sin(start);
        Sdf head = Shapes.Grow(Shapes.Polygon(
            (px + tx * 13f, py + ty * 13f),
            (px - tx * 4f + nx * 13f, py - ty * 4f + ny * 13f),
            (px - tx * 4f - nx * 13f, py - ty * 4f - ny * 13f)), 2f);
        return Shapes.Union(arc, head);
    }

    private static Sdf Podium() => Shapes.Union(
        Shapes.RoundRect(10f, 54f, 34f, 86f, 4f),
        Shapes.RoundRect(37f, 40f, 59f, 86f, 4f),
        Shapes.RoundRect(62f, 62f, 86f, 86f, 4f),
        Shapes.Grow(Shapes.Star(48f, 22f, 12f, 5.2f, 5), 1.5f));

    /// <summary>
    /// The links run from centre to centre, so the discs cover their ends.
    /// </summary>
    private static Sdf Share()
    {
        const float w = line * 0.9f;
        return Shapes.Union(
            Shapes.Circle(68f, 24f, 11f), Shapes.Circle(28f, 48f, 11f), Shapes.Circle(68f, 72f, 11f),
            Shapes.Capsule(28f, 48f, 68f, 24f, w), Shapes.Capsule(28f, 48f, 68f, 72f, w));
    }

    private static Sdf Speaker() => Shapes.Union(
        Shapes.RoundRect(10f, 36f, 28f, 60f, 3f),
        Shapes.Grow(Shapes.Polygon((26f, 38f), (46f, 20f), (46f, 76f), (26f, 58f)), 2.5f));

    private static Sdf Note()
    {
        Sdf head = Shapes.Rotate(Shapes.Ellipse(38f, 71f, 14f, 10.5f), 38f, 71f, -0.4f);
        Sdf stem = Shapes.RoundRect(46f, 14f, 52.5f, 70f, 2f);
        // The arc's starting angle puts its first point near (52, 16), at the top right of the
        // stem, so the two join.
        Sdf flag = Shapes.Arc(45f, 42f, 27f, 7f, -1.3f, 2.05f, 3f);
        return Shapes.Union(head, stem, flag);
    }

    /// <summary>Strikes a shape through, with a clear gap either side of the stroke.</summary>
    private static Sdf Crossed(Sdf shape)
    {
        Sdf slash = Shapes.Capsule(14f, 14f, 82f, 82f, line * 0.85f);
        // The widened slash is cut away before the slash itself is added; the other way round, the
        // cut would erase the stroke.
        return Shapes.Union(Shapes.Subtract(shape, Shapes.Grow(slash, 3.5f)), slash);
    }

    /// <summary>
    /// The arm is measured along each axis, not along the stroke: an arm of 25 reaches about 35 px
    /// diagonally from the centre.
    /// </summary>
    private static Sdf Cross(float cx, float cy, float arm, float halfWidth) => Shapes.Union(
        Shapes.Capsule(cx - arm, cy - arm, cx + arm, cy + arm, halfWidth),
        Shapes.Capsule(cx + arm, cy - arm, cx - arm, cy + arm, halfWidth));

    private static Sdf Exit()
    {
        Sdf frame = Shapes.Stroke(Shapes.RoundRect(16f, 14f, 60f, 82f, 8f), line * 0.85f);
        // Straddles the frame's right side at x 60 and is cut from the frame only, which leaves
        // the arrow whole where it passes through.
        Sdf opening = Shapes.RoundRect(42f, 34f, 80f, 62f, 2f);
        Sdf arrow = Shapes.Union(
            Shapes.Capsule(38f, 48f, 82f, 48f, line * 0.85f),
            Shapes.Capsule(70f, 35f, 83f, 48f, line * 0.85f),
            Shapes.Capsule(70f, 61f, 83f, 48f, line * 0.85f));
        return Shapes.Union(Shapes.Subtract(frame, opening), arrow);
    }

    private static Sdf Shield()
    {
        Sdf shield = Shapes.Grow(Shapes.Polygon(
            (48f, 11f), (80f, 21f), (80f, 46f), (75f, 63f), (63f, 77f), (48f, 86f),
            (33f, 77f), (21f, 63f), (16f, 46f), (16f, 21f)), 2.5f);
        // Both strokes end at (44, 60) so the corner closes. The tick is subtracted because a
        // one-colour icon can only show it as a hole.
        Sdf tick = Shapes.Union(Shapes.Capsule(33f, 49f, 44f, 60f, 4.5f), Shapes.Capsule(44f, 60f, 64f, 37f, 4.5f));
        return Shapes.Subtract(shield, tick);
    }

    private static Sdf Crown() => Shapes.Union(
        Shapes.Grow(Shapes.Polygon((16f, 70f), (80f, 70f), (84f, 32f), (65f, 48f), (48f, 24f), (31f, 48f), (12f, 32f)), 2f),
        Shapes.Circle(12f, 28f, 6f), Shapes.Circle(48f, 19f, 6f), Shapes.Circle(84f, 28f, 6f),
        Shapes.RoundRect(16f, 76f, 80f, 86f, 3.5f));

    private static Sdf Pencil()
    {
        // Drawn upright, then laid at 45 degrees: a body, a band before the tip, and the point.
        Sdf body = Shapes.RoundRect(40f, 14f, 56f, 62f, 3f);
        Sdf eraser = Shapes.RoundRect(40f, 6f, 56f, 12f, 2.5f);
        // Nothing fills the space between the body's end at y 62 and this point, so the band is a
        // transparent gap.
        Sdf point = Shapes.Grow(Shapes.Polygon((41f, 66f), (55f, 66f), (48f, 84f)), 1.2f);
        Sdf pencil = Shapes.Rotate(Shapes.Union(body, eraser, point), 48f, 46f, MathF.PI / 4f);
        // Joined after the rotation, so it stays level.
        Sdf underline = Shapes.Capsule(52f, 86f, 84f, 86f, line * 0.7f);
        return Shapes.Union(pencil, underline);
    }

    /// <summary>
    /// Both outer circles and the rectangle reach down to y 70, which gives the cloud a flat base.
    /// </summary>
    private static Sdf Cloud() => Shapes.Union(
        Shapes.Circle(34f, 54f, 16f), Shapes.Circle(52f, 42f, 21f), Shapes.Circle(68f, 56f, 14f),
        Shapes.RoundRect(20f, 54f, 80f, 70f, 8f));
}
