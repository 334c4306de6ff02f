using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tessera.Engine.Graphics;
using Tessera.Engine.Platform;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;

namespace Tessera.Engine.Rendering;

/// <summary>
/// Turns the world into an ordered list of draw commands; reused frame after frame without allocating. Each root's
/// share is kept from the frame before and worked out again only when something under that root changed. When the
/// shares worked out again hold as many commands as before, each with the order and depth it had, nothing can move
/// in the list: the commands that differ are rewritten where they stand and named in <see cref="Changed"/>. What
/// stops being drawn keeps its place as a command of <see cref="DrawKind.None"/>, so what is left, and what comes
/// back into that place, is written in place too.
/// </summary>
public sealed class DrawList
{
    // Sort keys of the world entries being laid out afresh.
    private UInt128[] worldKeys = new UInt128[256];
    private int worldCount;
    // The keys of the last layout's world entries in its order, and the shares of the roots they name by place.
    private UInt128[] laidKeys = new UInt128[256];
    private UInt128[] laidNext = new UInt128[256];
    private int laidCount;
    private RootShare?[] laidShares = new RootShare?[32];
    private readonly List<(UiCanvas Canvas, RootShare Share)> canvases = new();
    // The canvases in the order of the last layout, each with where its commands start.
    private UiCanvas?[] laidCanvases = new UiCanvas?[8];
    private int laidCanvasCount;
    private bool laidOut;
    private bool laidWithCamera;
    // Shares worked out again in this build that may be written in place.
    private RootShare?[] rewalked = new RootShare?[16];
    private int rewalkedCount;
    private RootShare?[] recollected = new RootShare?[8];
    private int recollectedCount;
    private int[] changed = new int[64];
    private int changedCount;
    private int[] before = new int[256];
    private int[] akin = new int[256];
    private int beforeCount;
    private DrawCommand[] commands = new DrawCommand[256];
    private int count;
    private readonly List<(Vector2 Min, Vector2 Max)> masks = new();
    private readonly Dictionary<Node, RootShare> shares = new();
    private readonly List<Node> gone = new();
    // Shares of roots that left, kept for the roots that come next, so a scene's comings and goings allocate nothing.
    private readonly Stack<RootShare> spare = new();
    private GameEngine? builtFor;
    private long builtAt = -1;
    private int buildNumber;
    // What every world command depends on besides its own root: when one of these moves, every root is worked out again.
    private CameraView? camera;
    private Vector3 cameraAt;
    private float unitsPerPixel;
    // The screen at the last build that drew the world: a build without a camera leaves the world's shares as they were.
    private Vector2 viewScreen;
    private Vector2 screen;
    private RootShare? collecting;
    // The roots as they stood at the last build, with their shares: while a root keeps its place, its share is found
    // without a lookup, and its canvas without a look through its scripts.
    private Node?[] placed = new Node?[32];
    private RootShare?[] placedShares = new RootShare?[32];
    private int placedCount;

    public Rgba Background { get; private set; } = Rgba.Black;

    public int Count => count;

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, count);

    /// <summary>Moves on each time the commands or the masks change; while it stands they are last frame's, unchanged.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Moves on when the commands are laid out afresh: their number or order changed. While it stands, each command
    /// keeps its index, and a build that moved <see cref="Version"/> on by one rewrote only those in
    /// <see cref="Changed"/> (the masks may have moved too).
    /// </summary>
    public int Layout { get; private set; }

    /// <summary>Indices of the commands the last build rewrote in place (empty when it laid them out afresh).</summary>
    public ReadOnlySpan<int> Changed => changed.AsSpan(0, changedCount);

    /// <summary>
    /// After a build that laid the commands out afresh from an earlier layout: for each command, the index it had before
    /// that build when it is the same command, else -1 (empty after any other build).
    /// </summary>
    public ReadOnlySpan<int> Before => before.AsSpan(0, beforeCount);

    /// <summary>
    /// Beside <see cref="Before"/>: for each command that is not one of before, the index of one that stood where its
    /// root's walk made it, with the same picture or text, else -1. What was looked up for that one likely serves again.
    /// </summary>
    public ReadOnlySpan<int> Akin => akin.AsSpan(0, beforeCount);

    /// <summary>Enabled mask rectangles in screen pixels (top-left origin); every masked sprite is cut by each of them.</summary>
    public ReadOnlySpan<(Vector2 Min, Vector2 Max)> Masks => CollectionsMarshal.AsSpan(masks);

    /// <summary>Moves on each time the masks may have changed; while it stands they are as they were.</summary>
    public int MasksVersion { get; private set; }

    /// <summary>The frame's commands; kept as they are when nothing drawn has changed since the last build.</summary>
    public void Build(GameEngine engine)
    {
        // Read before building: a change made while this build runs is seen by the next.
        long epoch = VisualEpoch.Value;
        if (engine == builtFor && epoch == builtAt) return;
        if (engine != builtFor)
        {
            foreach (RootShare share in shares.Values) spare.Push(share);
            shares.Clear();
            Array.Clear(placed);
            Array.Clear(placedShares);
            placedCount = 0;
            laidOut = false;
        }
        builtFor = engine;
        builtAt = epoch;
        buildNumber++;
        changedCount = 0;
        beforeCount = 0;
        rewalkedCount = 0;
        recollectedCount = 0;
        var screenNow = new Vector2(engine.Screen.Width, engine.Screen.Height);
        float screenH = Math.Max(1, screenNow.Y);
        bool screenSame = screenNow == screen;
        screen = screenNow;
        CameraView? cam = null;
        IReadOnlyList<CameraView> cameras = engine.World.Cameras;
        for (int k = 0; k < cameras.Count; k++)
        {
            CameraView c = cameras[k];
            if (c.Node.ActiveInHierarchy && !c.Node.IsDestroyed)
            {
                cam = c;
                break;
            }
        }
        ReadOnlySpan<Node> roots = engine.World.RootSpan;
        bool inPlace = PlaceRoots(roots, epoch) & laidOut & (cam != null) == laidWithCamera;
        bool backgroundMoved = false;
        if (cam != null)
        {
            backgroundMoved = cam.Background != Background;
            Background = cam.Background;
            Vector3 at = cam.Node.Position;
            float k2 = cam.UnitsPerPixel;
            bool viewSame = screenNow == viewScreen && cam == camera && at == cameraAt && k2 == unitsPerPixel;
            viewScreen = screenNow;
            camera = cam;
            cameraAt = at;
            unitsPerPixel = k2;
            for (int k = 0; k < roots.Length; k++)
            {
                Node r = roots[k];
                RootShare share = placedShares[k]!;
                bool active = r.ActiveInHierarchy;
                if (active != share.Listed) inPlace = false;
                if (!active || (viewSame && r.DrawnStamp <= share.WorldAt)) continue;
                (share.World, share.Before) = (share.Before, share.World);
                share.BeforeCount = share.WorldCount;
                share.WorldAt = epoch;
                share.WalkedIn = buildNumber;
                share.WorldCount = 0;
                collecting = share;
                CollectWorld(r, r.LocalScale, r.LocalAngle, screenH);
                inPlace = Fit(share) && inPlace;
                if (inPlace) Remember(ref rewalked, ref rewalkedCount, share);
            }
            collecting = null;
        }
        canvases.Clear();
        for (int k = 0; k < roots.Length; k++)
        {
            RootShare share = placedShares[k]!;
            if (share.Canvas != null && roots[k].ActiveInHierarchy) canvases.Add((share.Canvas, share));
        }
        // An insertion sort: there are few canvases, and equal orders keep the roots' order.
        for (int i = 1; i < canvases.Count; i++)
        {
            (UiCanvas Canvas, RootShare Share) item = canvases[i];
            int j = i - 1;
            for (; j >= 0 && canvases[j].Canvas.Order > item.Canvas.Order; j--) canvases[j + 1] = canvases[j];
            canvases[j + 1] = item;
        }
        inPlace = inPlace && SameCanvases();
        var whole = new UiRect.Frame(Vector2.Zero, 1, screenNow);
        foreach ((UiCanvas cv, RootShare share) in canvases)
        {
            if (screenSame && cv.Node.DrawnStamp <= share.UiAt) continue;
            // Collected past the end of the list, which stays as it is until it is known whether it is written in place.
            int first = count;
            CollectUi(cv.Node, cv.ScaleFactor, screenH, whole);
            int n = count - first;
            count = first;
            (share.Ui, share.UiBefore) = (share.UiBefore, share.Ui);
            share.UiBeforeCount = share.UiCount;
            if (share.Ui.Length < n) Array.Resize(ref share.Ui, Math.Max(n, share.Ui.Length * 2));
            commands.AsSpan(first, n).CopyTo(share.Ui);
            inPlace = inPlace && n == share.UiCount;
            share.UiAt = epoch;
            share.UiWalkedIn = buildNumber;
            share.UiCount = n;
            if (inPlace) Remember(ref recollected, ref recollectedCount, share);
        }
        if (inPlace) Rewrite(backgroundMoved);
        else LayOut(roots, cam != null);
        Array.Clear(rewalked, 0, rewalkedCount);
        Array.Clear(recollected, 0, recollectedCount);
        // Roots that left the world, or were put under another, drop their share.
        if (shares.Count > roots.Length)
        {
            foreach ((Node root, RootShare share) in shares)
            {
                if (share.Seen != buildNumber) gone.Add(root);
            }
            foreach (Node root in gone)
            {
                spare.Push(shares[root]);
                shares.Remove(root);
            }
            gone.Clear();
        }
    }

    /// <summary>
    /// Whether a share worked out again can take the places of the entries before it, one for one: of the same kind, and
    /// of the same order and depth or of one that still sorts between the entries on either side of it in the layout.
    /// An entry that is no longer drawn keeps its place as one that draws nothing.
    /// </summary>
    private bool Fit(RootShare share)
    {
        int n = share.WorldCount;
        int was = share.BeforeCount;
        if (n > was) return false;
        if (n == was)
        {
            for (int i = 0; i < n; i++)
            {
                ref WorldEntry now = ref share.World[i];
                ref WorldEntry before = ref share.Before[i];
                if (now.IsMask != before.IsMask || (!SameKey(in now, in before) && !Resorted(share, in now, i, before.Laid))) return false;
                now.Slot = before.Slot;
                now.Laid = before.Laid;
            }
            return true;
        }
        // Where each entry goes, in the order the walk met them.
        int j = 0;
        for (int i = 0; i < n; i++, j++)
        {
            ref WorldEntry now = ref share.World[i];
            while (j < was && !SameKey(in now, in share.Before[j])) j++;
            if (j == was) return false;
            now.Slot = j;
        }
        if (share.World.Length < was) Array.Resize(ref share.World, Math.Max(was, share.World.Length * 2));
        // From the end, as each entry goes at or past where it was made.
        int to = was - 1;
        for (int i = n - 1; i >= 0; i--)
        {
            int at = share.World[i].Slot;
            for (; to > at; to--) KeepStandIn(share, to);
            share.World[at] = share.World[i];
            share.World[at].Slot = share.Before[at].Slot;
            share.World[at].Laid = share.Before[at].Laid;
            to--;
        }
        for (; to >= 0; to--) KeepStandIn(share, to);
        share.WorldCount = was;
        return true;
    }

    /// <summary>
    /// Whether the entry's new key still sorts between its neighbours in the layout; if so it takes its place there, so
    /// a neighbour that moves too is held to it. Only a share the layout holds has its entries' places in it, and the key
    /// names the root by its place there, as the layout's other keys do, even if the roots have moved since.
    /// </summary>
    private bool Resorted(RootShare share, in WorldEntry e, int index, int laid)
    {
        if (!laidOut || !share.Listed || laid < 0 || laid >= laidCount) return false;
        UInt128 key = SortKey(e.Order, e.Z, share.LaidPos, index);
        if ((laid > 0 && laidKeys[laid - 1] >= key) || (laid + 1 < laidCount && laidKeys[laid + 1] <= key)) return false;
        laidKeys[laid] = key;
        return true;
    }

    private static bool SameKey(in WorldEntry a, in WorldEntry b) => a.Order == b.Order && a.Z == b.Z && a.IsMask == b.IsMask;

    /// <summary>A stand-in at <paramref name="to"/> for the entry before; mostly the one the walk before last left there.</summary>
    private static void KeepStandIn(RootShare share, int to)
    {
        ref WorldEntry now = ref share.World[to];
        ref WorldEntry was = ref share.Before[to];
        if (now.Command.Kind == DrawKind.None && was.Command.Kind == DrawKind.None && now.Slot == was.Slot && now.Laid == was.Laid && SameKey(in now, in was)) return;
        now = StandIn(in was);
    }

    private static WorldEntry StandIn(in WorldEntry was) => new()
    {
        Command = new DrawCommand { Kind = DrawKind.None, Name = "" },
        Order = was.Order,
        Z = was.Z,
        IsMask = was.IsMask,
        Slot = was.Slot,
        Laid = was.Laid,
    };

    private bool SameCanvases()
    {
        if (canvases.Count != laidCanvasCount) return false;
        for (int k = 0; k < laidCanvasCount; k++)
        {
            if (canvases[k].Canvas != laidCanvases[k]) return false;
        }
        return true;
    }

    private static void Remember(ref RootShare?[] list, ref int n, RootShare share)
    {
        if (n == list.Length) Array.Resize(ref list, n * 2);
        list[n++] = share;
    }

    /// <summary>The commands of the shares worked out again, written where they stand; only those that differ count as changed.</summary>
    private void Rewrite(bool backgroundMoved)
    {
        bool masksMoved = false;
        bool relist = false;
        for (int k = 0; k < rewalkedCount; k++)
        {
            RootShare share = rewalked[k]!;
            for (int i = 0; i < share.WorldCount; i++)
            {
                ref WorldEntry e = ref share.World[i];
                // A stand-in that was one already: nothing to write, nor to compare.
                if (e.Command.Kind == DrawKind.None && share.Before[i].Command.Kind == DrawKind.None) continue;
                if (e.IsMask)
                {
                    bool on = e.Command.Kind != DrawKind.None;
                    (Vector2, Vector2) rect = (e.Command.Center, e.Command.Size);
                    if (on != (share.Before[i].Command.Kind != DrawKind.None)) relist = true;
                    else if (on && !Same(masks[e.Slot], rect))
                    {
                        masks[e.Slot] = rect;
                        masksMoved = true;
                    }
                }
                // What the root's last walk made at this place is what the list holds at its slot: compared with that,
                // the list's own copy is read only where it is written.
                else if (!Same(in e.Command, in share.Before[i].Command)) Rewritten(e.Slot) = e.Command;
            }
        }
        if (relist)
        {
            // A mask went or came back: the masks are listed again in the layout's order, where they all sort first.
            masks.Clear();
            for (int p = 0; p < laidCount && (ulong)(laidKeys[p] >> 96) == 0; p++)
            {
                UInt128 key = laidKeys[p];
                ref WorldEntry m = ref laidShares[Place(key)]!.World[Index(key)];
                if (m.IsMask) m.Slot = ListMask(in m);
            }
            masksMoved = true;
        }
        for (int k = 0; k < recollectedCount; k++)
        {
            RootShare share = recollected[k]!;
            for (int i = 0; i < share.UiCount; i++) Write(share.UiStart + i, in share.Ui[i]);
        }
        if (masksMoved) MasksVersion++;
        if (masksMoved || changedCount > 0 || backgroundMoved) Version++;
    }

    /// <summary>
    /// Where an entry of a share walked again stood before, when it is one of the same place in the walk, counted from
    /// the start or from the end, that made the same command: what was added or taken away then leaves the rest found.
    /// Else, in <paramref name="akin"/>, where one of those places stood with the same picture or text.
    /// </summary>
    private static int Match(RootShare share, int i, out int akin)
    {
        ref DrawCommand now = ref share.World[i].Command;
        int shift = share.WorldCount - share.BeforeCount;
        akin = -1;
        for (int pass = 0; pass < (shift == 0 ? 1 : 2); pass++)
        {
            int j = pass == 0 ? i : i - shift;
            if (j < 0 || j >= share.BeforeCount) continue;
            ref WorldEntry was = ref share.Before[j];
            if (was.IsMask) continue;
            if (Same(in now, in was.Command)) return was.Slot;
            if (akin < 0 && Alike(in now, in was.Command)) akin = was.Slot;
        }
        return -1;
    }

    /// <summary>The same for the commands of a canvas collected again.</summary>
    private static int MatchUi(RootShare share, int i, out int akin)
    {
        int shift = share.UiCount - share.UiBeforeCount;
        akin = -1;
        for (int pass = 0; pass < (shift == 0 ? 1 : 2); pass++)
        {
            int j = pass == 0 ? i : i - shift;
            if (j < 0 || j >= share.UiBeforeCount) continue;
            if (Same(in share.Ui[i], in share.UiBefore[j])) return share.UiStart + j;
            if (akin < 0 && Alike(in share.Ui[i], in share.UiBefore[j])) akin = share.UiStart + j;
        }
        return -1;
    }

    private static bool Alike(in DrawCommand a, in DrawCommand b) => a.Kind == b.Kind && string.Equals(a.Name, b.Name, StringComparison.Ordinal);

    private void From(int slot, int akinSlot = -1)
    {
        if (beforeCount == before.Length)
        {
            Array.Resize(ref before, beforeCount * 2);
            Array.Resize(ref akin, beforeCount * 2);
        }
        akin[beforeCount] = slot < 0 ? akinSlot : -1;
        before[beforeCount++] = slot;
    }

    private void Write(int slot, in DrawCommand next)
    {
        if (!Same(in commands[slot], in next)) Rewritten(slot) = next;
    }

    /// <summary>The command at the slot, named changed, to be written.</summary>
    private ref DrawCommand Rewritten(int slot)
    {
        if (changedCount == changed.Length) Array.Resize(ref changed, changedCount * 2);
        changed[changedCount++] = slot;
        return ref commands[slot];
    }

    /// <summary>
    /// Every share's commands in order: the world's merged by order and depth, then each canvas's in canvas order; and
    /// where each command left alone since the last layout stood in it. The world entries of roots not walked again
    /// keep their order from the last layout, so only the others are sorted, and merged in.
    /// </summary>
    private void LayOut(ReadOnlySpan<Node> roots, bool withCamera)
    {
        bool from = laidOut;
        count = 0;
        masks.Clear();
        worldCount = 0;
        int total = 0;
        // The kept shares must come in the roots' order they were laid in, or their entries' ties would fall otherwise.
        bool merge = from;
        int lastPos = -1;
        for (int k = 0; k < roots.Length; k++)
        {
            RootShare share = placedShares[k]!;
            share.KeepsSlots = from && share.Listed && share.WalkedIn != buildNumber;
            share.MatchesBefore = from && share.Listed && share.WalkedIn == buildNumber;
            share.Listed = withCamera && roots[k].ActiveInHierarchy;
            share.Merged = false;
            if (!share.Listed) continue;
            total += share.WorldCount;
            if (share.KeepsSlots)
            {
                merge &= share.LaidPos > lastPos;
                lastPos = share.LaidPos;
                share.Merged = true;
            }
            else AddKeys(share, k);
            share.LaidPos = k;
        }
        if (!merge)
        {
            for (int k = 0; k < roots.Length; k++)
            {
                RootShare share = placedShares[k]!;
                if (!share.Merged) continue;
                share.Merged = false;
                AddKeys(share, k);
            }
        }
        foreach ((UiCanvas _, RootShare share) in canvases) total += share.UiCount;
        if (commands.Length < total) commands = new DrawCommand[Math.Max(total, commands.Length * 2)];
        // Kept as large as the other of the pair, so it does not grow later, in the middle of play.
        int room = Math.Max(total, laidKeys.Length);
        if (laidNext.Length < room) laidNext = new UInt128[Math.Max(room, laidNext.Length * 2)];
        // By order, then the nearer (smaller) depth later, then the order they were met in. The keys alone move
        // in the sort; each ends in where its entry is found.
        SortKeys(worldKeys.AsSpan(0, worldCount));
        int laid = 0;
        int kept = 0;
        int fresh = 0;
        while (true)
        {
            // The next entry of the last layout that is kept, with its root's place now.
            UInt128 keptKey = UInt128.MaxValue;
            RootShare? keptShare = null;
            for (; kept < laidCount; kept++)
            {
                UInt128 key = laidKeys[kept];
                RootShare? s = laidShares[Place(key)];
                if (s != null && s.Merged)
                {
                    keptShare = s;
                    keptKey = Moved(key, s.LaidPos);
                    break;
                }
            }
            bool takeKept = keptShare != null && (fresh == worldCount || keptKey < worldKeys[fresh]);
            if (!takeKept && fresh == worldCount) break;
            UInt128 next = takeKept ? keptKey : worldKeys[fresh++];
            if (takeKept) kept++;
            RootShare share = takeKept ? keptShare! : placedShares[Place(next)]!;
            ref WorldEntry e = ref share.World[Index(next)];
            e.Laid = laid;
            laidNext[laid++] = next;
            if (e.IsMask)
            {
                e.Slot = ListMask(in e);
                continue;
            }
            commands[count] = e.Command;
            int akinSlot = -1;
            From(share.KeepsSlots ? e.Slot : share.MatchesBefore ? Match(share, Index(next), out akinSlot) : -1, akinSlot);
            e.Slot = count++;
        }
        // So a share whose root has gone by the next layout is not taken for one kept.
        for (int k = 0; k < roots.Length; k++) placedShares[k]!.Merged = false;
        (laidKeys, laidNext) = (laidNext, laidKeys);
        laidCount = laid;
        if (laidShares.Length < roots.Length) laidShares = new RootShare?[Math.Max(roots.Length, laidShares.Length * 2)];
        placedShares.AsSpan(0, roots.Length).CopyTo(laidShares);
        laidShares.AsSpan(roots.Length).Clear();
        if (laidCanvases.Length < canvases.Count) Array.Resize(ref laidCanvases, Math.Max(canvases.Count, laidCanvases.Length * 2));
        Array.Clear(laidCanvases, 0, laidCanvasCount);
        laidCanvasCount = canvases.Count;
        for (int k = 0; k < canvases.Count; k++)
        {
            (UiCanvas cv, RootShare share) = canvases[k];
            laidCanvases[k] = cv;
            bool uiLaid = from && share.UiLaidIn == Layout;
            bool keeps = uiLaid && share.UiWalkedIn != buildNumber;
            for (int i = 0; i < share.UiCount; i++)
            {
                int akinSlot = -1;
                From(keeps ? share.UiStart + i : uiLaid ? MatchUi(share, i, out akinSlot) : -1, akinSlot);
            }
            share.Ui.AsSpan(0, share.UiCount).CopyTo(commands.AsSpan(count));
            share.UiStart = count;
            count += share.UiCount;
            share.UiLaidIn = Layout + 1;
        }
        if (!from) beforeCount = 0;
        laidOut = true;
        laidWithCamera = withCamera;
        Layout++;
        MasksVersion++;
        Version++;
    }

    // Bit for bit, so a kept command is exactly what a fresh build would make (-0 and 0 differ).
    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && string.Equals(a.Name, b.Name, StringComparison.Ordinal) && Bits(a.Center) == Bits(b.Center) && Bits(a.Size) == Bits(b.Size)
        && Bits(a.Angle) == Bits(b.Angle) && Bits(a.Tint) == Bits(b.Tint) && Bits(a.Slice) == Bits(b.Slice) && Bits(a.FontSize) == Bits(b.FontSize)
        && a.Align == b.Align && Bits(a.Outline) == Bits(b.Outline) && a.Ellipsis == b.Ellipsis && a.Masked == b.Masked
        && a.IsNumber == b.IsNumber && a.Number == b.Number;

    private static bool Same((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) => Bits(a.Min) == Bits(b.Min) && Bits(a.Max) == Bits(b.Max);

    private static uint Bits(float v) => BitConverter.SingleToUInt32Bits(v);

    private static ulong Bits(Vector2 v) => Unsafe.BitCast<Vector2, ulong>(v);

    private static UInt128 Bits(Rgba c) => Unsafe.BitCast<Rgba, UInt128>(c);

    /// <summary>
    /// Each root's share in the roots' order, and its canvas looked for again once something changed under it; whether
    /// every root kept its place and its canvas.
    /// </summary>
    private bool PlaceRoots(ReadOnlySpan<Node> roots, long epoch)
    {
        bool same = roots.Length == placedCount;
        if (placed.Length < roots.Length)
        {
            int size = Math.Max(roots.Length, placed.Length * 2);
            Array.Resize(ref placed, size);
            Array.Resize(ref placedShares, size);
        }
        for (int k = 0; k < roots.Length; k++)
        {
            Node r = roots[k];
            RootShare share;
            if (k < placedCount && placed[k] == r)
            {
                share = placedShares[k]!;
                share.Seen = buildNumber;
            }
            else
            {
                share = ShareOf(r);
                placed[k] = r;
                placedShares[k] = share;
                same = false;
            }
            if (r.DrawnStamp > share.CanvasAt)
            {
                UiCanvas? canvas = CanvasOf(r);
                same &= canvas == share.Canvas;
                share.Canvas = canvas;
                share.CanvasAt = epoch;
            }
        }
        // Nothing past the end holds on to roots that have gone.
        if (placedCount > roots.Length)
        {
            Array.Clear(placed, roots.Length, placedCount - roots.Length);
            Array.Clear(placedShares, roots.Length, placedCount - roots.Length);
        }
        placedCount = roots.Length;
        return same;
    }

    private static UiCanvas? CanvasOf(Node node)
    {
        foreach (NodeScript s in node.DrawnScriptSpan)
        {
            if (s is UiCanvas c) return c;
        }
        return null;
    }

    /// <summary>Whether the walk reads the script: every other kind is passed by.</summary>
    internal static bool Reads(NodeScript s) =>
        s is SpriteView or TextView or MaskView or UiCanvas or UiRect or UiButton or UiImage or UiText or UiTextField;

    private RootShare ShareOf(Node root)
    {
        if (!shares.TryGetValue(root, out RootShare? share))
        {
            share = spare.Count > 0 ? spare.Pop() : new RootShare();
            share.WorldAt = -1;
            share.UiAt = -1;
            share.CanvasAt = -1;
            share.Canvas = null;
            share.WorldCount = 0;
            share.UiCount = 0;
            share.Listed = false;
            share.UiLaidIn = -1;
            shares.Add(root, share);
        }
        share.Seen = buildNumber;
        return share;
    }

    // Only called for active nodes, so a child is active exactly when it is switched on. The node's world scale and angle
    // come down the walk, worked out as the node's own properties work them out, so each node's chain is not climbed again.
    private void CollectWorld(Node node, Vector3 scale, float angle, float screenH)
    {
        foreach (NodeScript s in node.DrawnScriptSpan)
        {
            if (!s.Enabled) continue;
            if (s is SpriteView sv && sv.Sprite != null && sv.Tint.A > 0.002f) AddSprite(sv, scale, angle, screenH);
            else if (s is TextView tv && tv.Text.Length > 0 && tv.Color.A > 0.002f) AddWorldText(tv, scale, screenH);
            else if (s is MaskView mv && mv.On) AddMask(mv, scale, screenH);
            else if (s is UiCanvas) return;
        }
        ReadOnlySpan<Node> ch = node.ChildSpan;
        ReadOnlySpan<bool> on = node.ChildOnSpan;
        for (int k = 0; k < ch.Length; k++)
        {
            if (!on[k]) continue;
            Node c = ch[k];
            CollectWorld(c, scale * c.LocalScale, angle + c.LocalAngle, screenH);
        }
    }

    /// <summary>A world point in screen pixels (origin bottom-left), as the camera turns it, from the view read at the build's start.</summary>
    private Vector2 ToScreen(Vector3 world) =>
        new(((world.X - cameraAt.X) / unitsPerPixel) + (Math.Max(1, screen.X) / 2), ((world.Y - cameraAt.Y) / unitsPerPixel) + (Math.Max(1, screen.Y) / 2));

    private ref WorldEntry NextEntry(int order, float z, bool isMask)
    {
        RootShare share = collecting!;
        if (share.WorldCount == share.World.Length) Array.Resize(ref share.World, share.World.Length * 2);
        ref WorldEntry e = ref share.World[share.WorldCount++];
        e = default;
        e.Order = order;
        e.Z = z;
        e.IsMask = isMask;
        return ref e;
    }

    // Mostly a few roots' entries, for which an insertion sort is the least code to go through.
    private static void SortKeys(Span<UInt128> keys)
    {
        if (keys.Length > 64)
        {
            keys.Sort();
            return;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            UInt128 key = keys[i];
            int j = i - 1;
            for (; j >= 0 && keys[j] > key; j--) keys[j + 1] = keys[j];
            keys[j + 1] = key;
        }
    }

    private void AddKeys(RootShare share, int place)
    {
        if (worldKeys.Length < worldCount + share.WorldCount) Array.Resize(ref worldKeys, Math.Max(worldCount + share.WorldCount, worldKeys.Length * 2));
        for (int i = 0; i < share.WorldCount; i++)
        {
            ref WorldEntry e = ref share.World[i];
            worldKeys[worldCount++] = SortKey(e.Order, e.Z, place, i);
        }
    }

    /// <summary>
    /// One number that sorts as (order up, depth down, root's place up, index up), so the sort compares plain integers;
    /// the last two are the order the walk meets the entries in.
    /// </summary>
    private static UInt128 SortKey(int order, float z, int place, int index)
    {
        // -z sorts up as z sorts down; +0 for -0 so they tie, as float comparison has them.
        float d = z == 0 ? 0 : -z;
        uint bits = BitConverter.SingleToUInt32Bits(d);
        uint depth = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        ulong high = ((ulong)(uint)(order ^ int.MinValue) << 32) | depth;
        return new UInt128(high, ((ulong)(uint)place << 32) | (uint)index);
    }

    private static int Place(UInt128 key) => (int)((ulong)key >> 32);

    private static int Index(UInt128 key) => (int)(uint)(ulong)key;

    private static UInt128 Moved(UInt128 key, int place) => new((ulong)(key >> 64), ((ulong)(uint)place << 32) | (uint)(ulong)key);

    /// <summary>Where the mask is listed; -1 for one that stands in for a mask switched off.</summary>
    private int ListMask(in WorldEntry e)
    {
        if (e.Command.Kind == DrawKind.None) return -1;
        masks.Add((e.Command.Center, e.Command.Size));
        return masks.Count - 1;
    }

    // A mask's rectangle travels in its entry's centre (top-left) and size (bottom-right).
    private void AddMask(MaskView mask, Vector3 sc, float screenH)
    {
        Vector2 c = ToScreen(mask.Node.Position);
        var half = new Vector2(MathF.Abs(mask.Width * sc.X), MathF.Abs(mask.Height * sc.Y)) / unitsPerPixel / 2;
        Vector2 centre = ScreenPoint.ToTopLeft(c, screenH);
        ref WorldEntry e = ref NextEntry(int.MinValue, 0, isMask: true);
        e.Command.Center = centre - half;
        e.Command.Size = centre + half;
    }

    private void AddSprite(SpriteView sv, Vector3 s, float angle, float screenH)
    {
        Vector3 at = sv.Node.Position;
        Vector2 size = sv.SliceSize != Vector2.Zero ? sv.SliceSize : new Vector2(sv.Sprite!.Width, sv.Sprite!.Height);
        Vector2 c = ToScreen(at);
        ref DrawCommand d = ref NextEntry(sv.Order, at.Z, isMask: false).Command;
        d.Kind = DrawKind.Sprite;
        d.Name = sv.Sprite!.Name;
        d.Center = ScreenPoint.ToTopLeft(c, screenH);
        d.Size = new Vector2(size.X * s.X, size.Y * s.Y) / unitsPerPixel;
        d.Angle = -angle;
        d.Tint = sv.Tint;
        d.Slice = sv.SliceSize != Vector2.Zero ? 0.3f / unitsPerPixel * MathF.Abs(s.X) : 0;
        d.Masked = sv.OnlyInsideMasks;
    }

    private void AddWorldText(TextView tv, Vector3 scale, float screenH)
    {
        Vector3 at = tv.Node.Position;
        Vector2 tc = ToScreen(at);
        ref DrawCommand t = ref NextEntry(tv.Order, at.Z, isMask: false).Command;
        t.Kind = DrawKind.Text;
        t.Name = tv.Text;
        t.Center = ScreenPoint.ToTopLeft(tc, screenH);
        t.Size = Vector2.Zero;
        t.FontSize = tv.FontSize * MathF.Abs(scale.Y) / unitsPerPixel;
        t.Tint = tv.Color;
        t.Outline = tv.Outline;
        t.Align = TextAlign.Center;
    }

    /// <summary>Picture of the keyboard's focus ring, a nine-slice drawn around the focused button.</summary>
    public const string FocusRingSprite = "focus_ring";

    private const float hoverScale = 1.04f, pressScale = 0.95f, pressShade = 0.12f, ringSlice = 28f, ringPad = 10f;

    // The layout of the nearest rectangle or canvas above comes down the walk, so each rectangle is laid out once.
    private void CollectUi(Node node, float scaleFactor, float screenH, UiRect.Frame parent)
    {
        if (!node.ActiveInHierarchy) return;
        int first = count;
        // The first of each kind, as Node.Get finds them, in one pass.
        UiRect? rect = null;
        UiCanvas? canvas = null;
        UiButton? button = null;
        foreach (NodeScript s in node.DrawnScriptSpan)
        {
            if (s is UiRect r) rect ??= r;
            else if (s is UiCanvas c) canvas ??= c;
            else if (s is UiButton b) button ??= b;
        }
        UiRect.Frame frame = rect != null ? rect.LayoutIn(parent) : canvas != null ? new UiRect.Frame(Vector2.Zero, 1, canvas.CanvasSize) : parent;
        CollectUiNode(node, rect, frame, scaleFactor, screenH);
        if (rect != null && button != null && (button.IsPressed || button.IsHovered || button.IsFocused))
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
            foreach (NodeScript s in node.DrawnScriptSpan)
            {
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
                else if (s is UiText txt && (txt.ShowsNumber || txt.Text.Length > 0) && txt.Color.A > 0.002f)
                {
                    ref DrawCommand d = ref AddText(txt.ShowsNumber ? "" : txt.Text, txt.FontSize, txt.Color, txt.Outline, txt.Align, pMin, pMax, accScale * scaleFactor, txt.Ellipsis);
                    d.IsNumber = txt.ShowsNumber;
                    d.Number = txt.Number;
                }
                else if (s is UiTextField field)
                {
                    AddText(field.Focused ? field.Text + "|" : field.Text, size.Y / scaleFactor / accScale * 0.6f, Rgba.FromBytes(60, 50, 90),
                        Rgba.Clear, TextAlign.Center, pMin, pMax, accScale * scaleFactor, false);
                }
            }
        }
        ReadOnlySpan<Node> ch = node.ChildSpan;
        ReadOnlySpan<bool> on = node.ChildOnSpan;
        for (int k = 0; k < ch.Length; k++)
        {
            if (on[k]) CollectUi(ch[k], scaleFactor, screenH, frame);
        }
    }

    private ref DrawCommand AddText(string text, float fontSize, Rgba color, Rgba outline, TextAlign align, Vector2 pMin, Vector2 pMax, float scale, bool ellipsis)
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
        return ref d;
    }

    private ref DrawCommand Next()
    {
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        // Cleared, so a slot keeps nothing of what it held last frame.
        ref DrawCommand d = ref commands[count++];
        d = default;
        return ref d;
    }

    /// <summary>A world command (or mask) of one root, with what it sorts by and where the layout put it.</summary>
    private struct WorldEntry
    {
        public DrawCommand Command;
        public int Order;
        public float Z;
        public bool IsMask;
        // Index in the commands, or in the masks for a mask (-1 for one that draws nothing), and in the layout's keys.
        public int Slot;
        public int Laid;
    }

    /// <summary>What one root drew when it was last worked out: its world entries and its canvas's commands.</summary>
    private sealed class RootShare
    {
        // Room for what most roots draw, so a share handed on to the next root seldom has to grow.
        public WorldEntry[] World = new WorldEntry[64];
        // The entries before the latest walk, to tell whether the new ones can take their places.
        public WorldEntry[] Before = new WorldEntry[64];
        public int WorldCount;
        public long WorldAt = -1;
        public int WalkedIn;
        // Whether the last layout holds its world entries, and whether the one being made finds them where it left them.
        public bool Listed;
        public bool KeepsSlots;
        public bool MatchesBefore;
        // Whether its entries come over from the last layout in their order, and the root's place there.
        public bool Merged;
        public int LaidPos = -1;
        public int BeforeCount;
        public DrawCommand[] Ui = new DrawCommand[64];
        public DrawCommand[] UiBefore = new DrawCommand[64];
        public int UiCount;
        public int UiBeforeCount;
        public int UiStart;
        public long UiAt = -1;
        public int UiWalkedIn;
        public int UiLaidIn;
        public UiCanvas? Canvas;
        public long CanvasAt = -1;
        public int Seen;
    }
}
