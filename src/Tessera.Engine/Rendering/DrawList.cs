using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Platform;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;

namespace Tessera.Engine.Rendering;

/// <summary>Turns the world into an ordered list of draw commands; reused frame after frame without allocating.</summary>
public sealed class DrawList
{
    private WorldItem[] worldItems = new WorldItem[256];
    private UInt128[] worldKeys = new UInt128[256];
    private int worldCount;
    private readonly List<UiCanvas> canvases = new();
    private DrawCommand[] commands = new DrawCommand[256];
    private int count;
    private readonly List<(Vector2 Min, Vector2 Max)> masks = new();
    private GameEngine? builtFor;
    private long builtAt = -1;

    public Rgba Background { get; private set; } = Rgba.Black;

    public int Count => count;

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, count);

    /// <summary>Moves on each time the commands are built afresh; while it stands they are last frame's, unchanged.</summary>
    public int Version { get; private set; }

    /// <summary>Enabled mask rectangles in screen pixels (top-left origin).</summary>
    public IReadOnlyList<(Vector2 Min, Vector2 Max)> Masks => masks;

    /// <summary>The frame's commands; kept as they are when nothing drawn has changed since the last build.</summary>
    public void Build(GameEngine engine)
    {
        // Read before building: a change made while this build runs is seen by the next.
        long epoch = VisualEpoch.Value;
        if (engine == builtFor && epoch == builtAt) return;
        builtFor = engine;
        builtAt = epoch;
        Version++;
        count = 0;
        masks.Clear();
        worldCount = 0;
        canvases.Clear();
        float screenH = Math.Max(1, engine.Screen.Height);
        CameraView? camera = null;
        IReadOnlyList<CameraView> cameras = engine.World.Cameras;
        for (int k = 0; k < cameras.Count; k++)
        {
            CameraView c = cameras[k];
            if (c.Node.ActiveInHierarchy && !c.Node.IsDestroyed)
            {
                camera = c;
                break;
            }
        }
        if (camera != null)
        {
            Background = camera.Background;
            IReadOnlyList<Node> roots = engine.World.Roots;
            for (int k = 0; k < roots.Count; k++)
            {
                if (roots[k].ActiveInHierarchy) CollectWorld(roots[k]);
            }
            // By order, then the nearer (smaller) depth later, then the order they were met in. The keys alone move
            // in the sort; each ends in its item's index.
            Array.Sort(worldKeys, 0, worldCount);
            float k2 = camera.UnitsPerPixel;
            for (int k = 0; k < worldCount; k++) AddWorld(worldItems[(int)(ulong)worldKeys[k]], camera, k2, screenH);
        }
        for (int k = 0; k < engine.World.Roots.Count; k++)
        {
            Node r = engine.World.Roots[k];
            UiCanvas? cv = r.Get<UiCanvas>();
            if (cv != null && r.ActiveInHierarchy) canvases.Add(cv);
        }
        canvases.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        var screen = new UiRect.Frame(Vector2.Zero, 1, new Vector2(engine.Screen.Width, engine.Screen.Height));
        foreach (UiCanvas cv in canvases) CollectUi(cv.Node, cv.ScaleFactor, screenH, screen);
    }

    // Only called for active nodes, so a child is active exactly when it is switched on.
    private void CollectWorld(Node node)
    {
        IReadOnlyList<NodeScript> ss = node.Scripts;
        for (int k = 0; k < ss.Count; k++)
        {
            NodeScript s = ss[k];
            if (!s.Enabled) continue;
            if (s is SpriteView sv && sv.Sprite != null && sv.Tint.A > 0.002f)
                AddItem(new WorldItem(sv, null, null), sv.Order, node.Position.Z);
            else if (s is TextView tv && tv.Text.Length > 0 && tv.Color.A > 0.002f)
                AddItem(new WorldItem(null, tv, null), tv.Order, node.Position.Z);
            else if (s is MaskView mv && mv.On)
                AddItem(new WorldItem(null, null, mv), int.MinValue, 0);
            else if (s is UiCanvas) return;
        }
        IReadOnlyList<Node> ch = node.Children;
        for (int k = 0; k < ch.Count; k++)
        {
            Node c = ch[k];
            if (c.ActiveSelf && !c.IsDestroyed) CollectWorld(c);
        }
    }

    private void AddItem(WorldItem item, int order, float z)
    {
        if (worldCount == worldItems.Length)
        {
            Array.Resize(ref worldItems, worldCount * 2);
            Array.Resize(ref worldKeys, worldCount * 2);
        }
        worldItems[worldCount] = item;
        worldKeys[worldCount] = SortKey(order, z, worldCount);
        worldCount++;
    }

    /// <summary>One number that sorts as (order up, depth down, index up), so the sort compares plain integers.</summary>
    private static UInt128 SortKey(int order, float z, int index)
    {
        // -z sorts up as z sorts down; +0 for -0 so they tie, as float comparison has them.
        float d = z == 0 ? 0 : -z;
        uint bits = BitConverter.SingleToUInt32Bits(d);
        uint depth = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        ulong high = ((ulong)(uint)(order ^ int.MinValue) << 32) | depth;
        return new UInt128(high, (uint)index);
    }

    private void AddWorld(WorldItem item, CameraView camera, float unitsPerPixel, float screenH)
    {
        if (item.Mask != null)
        {
            Node mn = item.Mask.Node;
            Vector2 c = camera.WorldToScreen(mn.Position);
            Vector3 sc = mn.Scale;
            var half = new Vector2(MathF.Abs(item.Mask.Width * sc.X), MathF.Abs(item.Mask.Height * sc.Y)) / unitsPerPixel / 2;
            Vector2 centre = ScreenPoint.ToTopLeft(c, screenH);
            masks.Add((centre - half, centre + half));
            return;
        }
        if (item.Sprite != null)
        {
            SpriteView sv = item.Sprite;
            Node n = sv.Node;
            Vector3 s = n.Scale;
            Vector2 size = sv.SliceSize != Vector2.Zero ? sv.SliceSize : new Vector2(sv.Sprite!.Width, sv.Sprite!.Height);
            Vector2 c = camera.WorldToScreen(n.Position);
            ref DrawCommand d = ref Next();
            d.Kind = DrawKind.Sprite;
            d.Name = sv.Sprite!.Name;
            d.Center = ScreenPoint.ToTopLeft(c, screenH);
            d.Size = new Vector2(size.X * s.X, size.Y * s.Y) / unitsPerPixel;
            d.Angle = -n.Angle;
            d.Tint = sv.Tint;
            d.Slice = sv.SliceSize != Vector2.Zero ? 0.3f / unitsPerPixel * MathF.Abs(s.X) : 0;
            d.Masked = sv.OnlyInsideMasks;
            return;
        }
        TextView tv = item.Text!;
        Node tn = tv.Node;
        Vector2 tc = camera.WorldToScreen(tn.Position);
        ref DrawCommand t = ref Next();
        t.Kind = DrawKind.Text;
        t.Name = tv.Text;
        t.Center = ScreenPoint.ToTopLeft(tc, screenH);
        t.Size = Vector2.Zero;
        t.FontSize = tv.FontSize * MathF.Abs(tn.Scale.Y) / unitsPerPixel;
        t.Tint = tv.Color;
        t.Outline = tv.Outline;
        t.Align = TextAlign.Center;
        t.Angle = 0;
        t.Masked = false;
        t.Ellipsis = false;
    }

    /// <summary>Picture of the keyboard's focus ring, a nine-slice drawn around the focused button.</summary>
    public const string FocusRingSprite = "focus_ring";

    private const float hoverScale = 1.04f, pressScale = 0.95f, pressShade = 0.12f, ringSlice = 28f, ringPad = 10f;

    // The layout of the nearest rectangle or canvas above comes down the walk, so each rectangle is laid out once.
    private void CollectUi(Node node, float scaleFactor, float screenH, UiRect.Frame parent)
    {
        if (!node.ActiveInHierarchy) return;
        int first = count;
        UiRect? rect = node.Get<UiRect>();
        UiRect.Frame frame = rect != null ? rect.LayoutIn(parent) : node.Get<UiCanvas>() is { } canvas ? new UiRect.Frame(Vector2.Zero, 1, canvas.CanvasSize) : parent;
        CollectUiNode(node, rect, frame, scaleFactor, screenH);
        if (rect != null && node.Get<UiButton>() is { } button && (button.IsPressed || button.IsHovered || button.IsFocused))
        {
            Emphasise(first, button, frame, scaleFactor, screenH);
        }
    }

    /// <summary>A button under the mouse grows a little, a held one shrinks and darkens, a focused one gets its ring.</summary>
    private void Emphasise(int first, UiButton button, UiRect.Frame frame, float scaleFactor, float screenH)
    {
        (Vector2 min, Vector2 max) = frame.Corners;
        var pMin = new Vector2(min.X * scaleFactor, screenH - (max.Y * scaleFactor));
        var pMax = new Vector2(max.X * scaleFactor, screenH - (min.Y * scaleFactor));
        Vector2 centre = (pMin + pMax) / 2;
        float f = button.IsPressed ? pressScale : button.IsHovered ? hoverScale : 1f;
        for (int k = first; k < count; k++)
        {
            ref DrawCommand d = ref commands[k];
            d.Center = centre + ((d.Center - centre) * f);
            d.Size *= f;
            d.Slice *= f;
            d.FontSize *= f;
            if (button.IsPressed) d.Tint = d.Tint.Darker(pressShade);
        }
        if (!button.IsFocused) return;
        float pad = ringPad * scaleFactor;
        ref DrawCommand ring = ref Next();
        ring.Kind = DrawKind.Sprite;
        ring.Name = FocusRingSprite;
        ring.Center = centre;
        ring.Size = (Vector2.Abs(pMax - pMin) * f) + new Vector2(2 * pad);
        ring.Angle = 0;
        ring.Tint = Rgba.White;
        ring.Slice = ringSlice * scaleFactor;
        ring.Masked = false;
    }

    private void CollectUiNode(Node node, UiRect? rect, UiRect.Frame frame, float scaleFactor, float screenH)
    {
        if (rect != null && node.LocalScale.X != 0)
        {
            (Vector2 min, Vector2 max) = frame.Corners;
            var pMin = new Vector2(min.X * scaleFactor, screenH - (max.Y * scaleFactor));
            var pMax = new Vector2(max.X * scaleFactor, screenH - (min.Y * scaleFactor));
            Vector2 centre = (pMin + pMax) / 2;
            Vector2 size = pMax - pMin;
            float accScale = frame.Scale;
            IReadOnlyList<NodeScript> ss = node.Scripts;
            for (int k = 0; k < ss.Count; k++)
            {
                NodeScript s = ss[k];
                if (!s.Enabled) continue;
                if (s is UiImage img && img.Color.A > 0.002f)
                {
                    ref DrawCommand d = ref Next();
                    d.Kind = img.Sprite == null ? DrawKind.Rect : DrawKind.Sprite;
                    d.Name = img.Sprite?.Name ?? "";
                    d.Center = centre;
                    d.Size = size;
                    d.Angle = 0;
                    d.Tint = img.Color;
                    d.Slice = img.Slice * accScale * scaleFactor;
                    d.Masked = false;
                }
                else if (s is UiText txt && txt.Text.Length > 0 && txt.Color.A > 0.002f)
                {
                    AddText(txt.Text, txt.FontSize, txt.Color, txt.Outline, txt.Align, pMin, pMax, accScale * scaleFactor, txt.Ellipsis);
                }
                else if (s is UiTextField field)
                {
                    AddText(field.Focused ? field.Text + "|" : field.Text, size.Y / scaleFactor / accScale * 0.6f, Rgba.FromBytes(60, 50, 90),
                        Rgba.Clear, TextAlign.Center, pMin, pMax, accScale * scaleFactor, false);
                }
            }
        }
        IReadOnlyList<Node> ch = node.Children;
        for (int k = 0; k < ch.Count; k++) CollectUi(ch[k], scaleFactor, screenH, frame);
    }

    private void AddText(string text, float fontSize, Rgba color, Rgba outline, TextAlign align, Vector2 pMin, Vector2 pMax, float scale, bool ellipsis)
    {
        ref DrawCommand d = ref Next();
        d.Ellipsis = ellipsis;
        d.Kind = DrawKind.Text;
        d.Name = text;
        d.FontSize = fontSize * scale;
        d.Tint = color;
        d.Outline = outline;
        d.Align = align;
        d.Angle = 0;
        d.Masked = false;
        d.Size = pMax - pMin;
        float y = (pMin.Y + pMax.Y) / 2;
        d.Center = align switch
        {
            TextAlign.Left => new Vector2(pMin.X, y),
            TextAlign.Right => new Vector2(pMax.X, y),
            _ => new Vector2((pMin.X + pMax.X) / 2, y),
        };
    }

    private ref DrawCommand Next()
    {
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        // Cleared, so a slot keeps nothing of what it held last frame.
        ref DrawCommand d = ref commands[count++];
        d = default;
        return ref d;
    }

    private readonly record struct WorldItem(SpriteView? Sprite, TextView? Text, MaskView? Mask);
}
