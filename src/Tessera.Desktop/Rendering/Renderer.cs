using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using System.Text;
using Raylib_cs;
using Tessera.Desktop.Diagnostics;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list with raylib. The list is first turned into raylib calls with every argument
/// worked out (pictures found, text encoded and measured); while the list stays as it was, a frame only makes
/// those calls again, and while its layout stands only the commands it rewrote are worked out again. Allocates
/// nothing per frame once every name was seen.
/// </summary>
internal sealed unsafe class Renderer
{
    private const float lineGap = 0.15f;
    private readonly TextureBook textures;
    private readonly FontBook fonts;
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private Call[] calls = new Call[256];
    private int callCount;
    // Where each command's calls start, and past the last command where the calls end.
    private int[] callsFrom = new int[257];
    // The calls as they stood, while a new layout takes over those of the commands it kept.
    private Call[] callsBefore = new Call[256];
    private int[] callsFromBefore = new int[257];
    // A command's calls on their way to its place, while the calls after it move along.
    private Call[] reflowed = new Call[16];
    // The masks the calls were cut by, and the list's count of their changes then: while it stands, nothing is compared.
    private readonly List<(Vector2 Min, Vector2 Max)> preparedMasks = new();
    private int preparedMasksVersion;
    // What each command found when it was last worked out where it stands: its picture, or its one-line text with the
    // text's width and, until the text is started afresh, where it was encoded. A command that only moves or fades
    // looks nothing up again, and its text is neither encoded nor measured again (a measure scans the font's glyphs).
    private Memo[] memos = new Memo[256];
    private Memo[] memosBefore = new Memo[256];
    private int textRound;
    // NUL-terminated UTF-8 of every line the calls draw, one after another. Sized for a busy screen's lines, so
    // it never grows in the middle of play.
    private byte[] text = new byte[8192];
    private int textLength;
    private readonly List<NPatchInfo> patches = new();
    private DrawList? prepared;
    private int preparedVersion;
    private int preparedLayout;
    // The layout being prepared: a memo owns the text it encoded only in the layout it encoded it for.
    private int preparing;
    // Patches as the last whole preparation left them: a command worked out again adds its own after them.
    private int patchesPrepared;
    private Color background;

    private enum CallKind : byte
    {
        Texture,
        NinePatch,
        Rectangle,
        Text,
        // Makes no call: room a command rewritten in place keeps for the calls it may need again.
        Nothing,
    }

    /// <summary>
    /// One raylib call. Texture: source, destination, origin, angle, colour. Nine-patch: patch index, centre (origin),
    /// angle, scale, local destination. Rectangle: destination, origin, angle, colour. Text: font index, text offset,
    /// position (origin), size (scale), colour.
    /// </summary>
    private struct Call
    {
        public CallKind Kind;
        public byte Font;
        public int Index;
        public Rectangle Source;
        public Rectangle Dest;
        public Vector2 Origin;
        public float Angle;
        public float Scale;
        public Color Color;
    }

    private struct Memo
    {
        // What the calls where it stands were made from, besides where, how turned and what colour; and the size they were
        // made for. While the rest holds, a sprite rewritten in place only has its call written again.
        public DrawKind Kind;
        public Vector2 Drawn;
        public float Slice;
        public bool Masked;
        public string? Sprite;
        public ArtAtlas.Picture? Picture;
        public string? Text;
        public bool IsNumber;
        public int Number;
        public float Size;
        public int Font;
        public float Width;
        public bool Measured;
        public int At;
        public int Round;
        // The bytes from At it may write its line into again, while it stands where it encoded it in the same layout:
        // only then is no other command's memo, carried over or taken as akin, reading them too.
        public int Room;
        public long Owner;
    }

    public Renderer(TextureBook textures, FontBook fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>Draws the frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list)
    {
        FrameLog? log = FrameLog.Active;
        log?.BeginFrame();
        Ready(list);
        log?.Clear(background);
        Raylib.ClearBackground(background);
        Texture2D atlas = textures.Texture;
        fixed (byte* strings = text)
        {
            for (int k = 0; k < callCount; k++)
            {
                ref readonly Call c = ref calls[k];
                switch (c.Kind)
                {
                    case CallKind.Texture:
                        log?.TexturePro(atlas, c.Source, c.Dest, c.Origin, c.Angle, c.Color);
                        BatchCalls.DrawTexturePro(atlas, c.Source, c.Dest, c.Origin, c.Angle, c.Color);
                        break;
                    case CallKind.NinePatch:
                        {
                            NPatchInfo info = patches[c.Index];
                            log?.NinePatch(atlas, info, c.Origin, c.Angle, c.Scale, c.Dest, c.Color);
                            BatchCalls.PushMatrix();
                            BatchCalls.Translatef(c.Origin.X, c.Origin.Y, 0);
                            if (c.Angle != 0) BatchCalls.Rotatef(c.Angle, 0, 0, 1);
                            BatchCalls.Scalef(c.Scale, c.Scale, 1);
                            BatchCalls.DrawTextureNPatch(atlas, info, c.Dest, Vector2.Zero, 0, c.Color);
                            BatchCalls.PopMatrix();
                            break;
                        }
                    case CallKind.Rectangle:
                        log?.Rectangle(c.Dest, c.Origin, c.Angle, c.Color);
                        BatchCalls.DrawRectanglePro(c.Dest, c.Origin, c.Angle, c.Color);
                        break;
                    case CallKind.Text:
                        {
                            Font font = fonts[c.Font];
                            log?.Text(font, new ReadOnlySpan<byte>(strings + c.Index, TextLength(strings + c.Index)), c.Origin, c.Scale, 0, c.Color);
                            BatchCalls.DrawTextEx(font, (sbyte*)(strings + c.Index), c.Origin, c.Scale, 0, c.Color);
                            break;
                        }
                }
            }
        }
        log?.EndFrame();
    }

    /// <summary>The calls worked out for the list as it stands, from what was worked out for it before.</summary>
    internal void Ready(DrawList list)
    {
        if (list == prepared && list.Version == preparedVersion) return;
        preparing = list.Layout;
        // The text and patches of commands worked out again pile up after the rest until the next whole preparation,
        // which comes before the text runs out of room.
        bool next = list == prepared && list.Version == preparedVersion + 1 && textLength + 1024 <= text.Length && patches.Count <= (2 * patchesPrepared) + 64;
        if (next && list.Layout == preparedLayout) PrepareChanged(list);
        else if (!(next && PrepareMoved(list))) Prepare(list);
    }

    /// <summary>The calls as they stand, one line each with every argument and the line a text call draws.</summary>
    internal IEnumerable<string> Describe()
    {
        var lines = new List<string> { $"clear {background}" };
        for (int k = 0; k < callCount; k++)
        {
            Call c = calls[k];
            if (c.Kind == CallKind.Nothing) continue;
            string what = c.Kind switch
            {
                CallKind.NinePatch => $"patch {Describe(patches[c.Index])}",
                CallKind.Text => $"text {c.Font} '{TextAt(c.Index)}'",
                _ => "",
            };
            lines.Add($"{c.Kind} {what} {c.Source} {c.Dest} {c.Origin} {c.Angle} {c.Scale} {c.Color}");
        }
        return lines;
    }

    private static string Describe(NPatchInfo p) => $"{p.Source} {p.Left} {p.Top} {p.Right} {p.Bottom} {p.Layout}";

    private string TextAt(int at) => Encoding.UTF8.GetString(text, at, TextLengthAt(at));

    private static int TextLength(byte* s)
    {
        int n = 0;
        while (s[n] != 0) n++;
        return n;
    }

    /// <summary>Works out the calls of the list as it stands.</summary>
    private void Prepare(DrawList list)
    {
        prepared = list;
        callCount = 0;
        textLength = 0;
        textRound++;
        patches.Clear();
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        if (callsFrom.Length <= commands.Length) callsFrom = new int[Math.Max(commands.Length + 1, callsFrom.Length * 2)];
        if (memos.Length < commands.Length) Array.Resize(ref memos, Math.Max(commands.Length, memos.Length * 2));
        for (int k = 0; k < commands.Length; k++)
        {
            callsFrom[k] = callCount;
            PrepareCommand(in commands[k], list.Masks, k);
        }
        callsFrom[commands.Length] = callCount;
        patchesPrepared = patches.Count;
        Prepared(list);
    }

    /// <summary>What was prepared for; the masks are copied unless they are known to be the ones copied last.</summary>
    private void Prepared(DrawList list, bool masksMoved = true)
    {
        preparedVersion = list.Version;
        preparedLayout = list.Layout;
        preparedMasksVersion = list.MasksVersion;
        background = list.Background.ToColor();
        if (!masksMoved) return;
        preparedMasks.Clear();
        preparedMasks.AddRange(list.Masks);
    }

    private bool MasksMoved(DrawList list)
    {
        if (list.MasksVersion == preparedMasksVersion) return false;
        ReadOnlySpan<(Vector2 Min, Vector2 Max)> masks = list.Masks;
        ReadOnlySpan<(Vector2 Min, Vector2 Max)> before = CollectionsMarshal.AsSpan(preparedMasks);
        if (masks.Length != before.Length) return true;
        for (int k = 0; k < masks.Length; k++)
        {
            if (masks[k] != before[k]) return true;
        }
        return false;
    }

    /// <summary>A new layout from the one prepared; false when the list does not say which commands it kept.</summary>
    private bool PrepareMoved(DrawList list)
    {
        if (list.Before.Length != list.Commands.Length) return false;
        Rebuild(list, list.Before, list.Akin);
        return true;
    }

    /// <summary>
    /// The calls of each command that stands as it was at the index given (-1: none) are moved over, the others worked out.
    /// What each command found is carried along, else taken from the akin one given (-1: none), else from the one that
    /// stood at its index: it holds what it is for.
    /// </summary>
    private void Rebuild(DrawList list, ReadOnlySpan<int> before, ReadOnlySpan<int> akin)
    {
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        bool masksMoved = MasksMoved(list);
        (calls, callsBefore) = (callsBefore, calls);
        (callsFrom, callsFromBefore) = (callsFromBefore, callsFrom);
        (memos, memosBefore) = (memosBefore, memos);
        if (calls.Length < callsBefore.Length) calls = new Call[callsBefore.Length];
        if (callsFrom.Length <= commands.Length) callsFrom = new int[Math.Max(commands.Length + 1, callsFrom.Length * 2)];
        if (memos.Length < commands.Length) memos = new Memo[Math.Max(commands.Length, memos.Length * 2)];
        callCount = 0;
        for (int k = 0; k < commands.Length;)
        {
            int was = before[k];
            if (was < 0 || (masksMoved && commands[k].Masked))
            {
                callsFrom[k] = callCount;
                int like = akin[k];
                memos[k] = was >= 0 ? memosBefore[was] : like >= 0 ? memosBefore[like] : k < memosBefore.Length ? memosBefore[k] : default;
                PrepareCommand(in commands[k], list.Masks, k);
                k++;
                continue;
            }
            // A run of commands that stood side by side before: their calls and memos move over in one copy each.
            int n = 1;
            while (k + n < commands.Length && before[k + n] == was + n && !(masksMoved && commands[k + n].Masked)) n++;
            int from = callsFromBefore[was];
            int made = callsFromBefore[was + n] - from;
            int shift = callCount - from;
            for (int r = 0; r < n; r++) callsFrom[k + r] = callsFromBefore[was + r] + shift;
            if (calls.Length < callCount + made) Array.Resize(ref calls, Math.Max(callCount + made, calls.Length * 2));
            Array.Copy(callsBefore, from, calls, callCount, made);
            Array.Copy(memosBefore, was, memos, k, n);
            callCount += made;
            k += n;
        }
        callsFrom[commands.Length] = callCount;
        Prepared(list);
    }

    /// <summary>
    /// Works out again only the commands the list rewrote in place, each into the calls it had; one that now needs more
    /// calls than it has room for moves the calls after it along.
    /// </summary>
    private void PrepareChanged(DrawList list)
    {
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        bool masksMoved = MasksMoved(list);
        if (!masksMoved) Prefetch(list.Changed);
        for (int j = 0; j < (masksMoved ? commands.Length : list.Changed.Length); j++)
        {
            int k = masksMoved ? j : list.Changed[j];
            // Once the masks moved, every masked command is cut again, besides those rewritten.
            if (masksMoved && !commands[k].Masked && list.Changed.IndexOf(k) < 0) continue;
            int from = callsFrom[k];
            int n = callsFrom[k + 1] - from;
            if (Repose(in commands[k], ref memos[k], from, n)) continue;
            int end = callCount;
            if (MostCalls(in commands[k], list.Masks) <= n)
            {
                // Its calls cannot run past its room: worked out where they stand.
                callCount = from;
                PrepareCommand(in commands[k], list.Masks, k);
                int wrote = callCount - from;
                callCount = end;
                for (int r = wrote; r < n; r++) calls[from + r].Kind = CallKind.Nothing;
                continue;
            }
            // Worked out past the end, then moved into its place.
            PrepareCommand(in commands[k], list.Masks, k);
            int made = callCount - end;
            callCount = end;
            if (made > n) Reflow(k, commands.Length, from, n, made);
            else
            {
                Array.Copy(calls, end, calls, from, made);
                // Fewer calls than it had room for (a sprite that stopped being drawn): the rest is kept, making none.
                for (int r = made; r < n; r++) calls[from + r].Kind = CallKind.Nothing;
            }
        }
        Prepared(list, masksMoved);
    }

    /// <summary>
    /// The memos and calls of the commands rewritten were last read a frame ago, and the buffer swap since pushed them out
    /// of the nearer caches: asked for all at once, their loads overlap instead of coming one after another.
    /// </summary>
    private void Prefetch(ReadOnlySpan<int> changed)
    {
        if (!Sse.IsSupported) return;
        ref Memo memo0 = ref MemoryMarshal.GetArrayDataReference(memos);
        ref Call call0 = ref MemoryMarshal.GetArrayDataReference(calls);
        foreach (int k in changed)
        {
            // A prefetch never faults, so neither the index past the last call nor a moved array matters.
            byte* memo = (byte*)Unsafe.AsPointer(ref Unsafe.Add(ref memo0, k));
            Sse.Prefetch0(memo);
            Sse.Prefetch0(memo + Unsafe.SizeOf<Memo>() - 1);
            // Every line of its calls: an outlined text writes nine.
            byte* call = (byte*)Unsafe.AsPointer(ref Unsafe.Add(ref call0, callsFrom[k]));
            byte* end = call + (Math.Max(1, Math.Min(callsFrom[k + 1] - callsFrom[k], 16)) * sizeof(Call));
            for (byte* line = call; line < end; line += 64) Sse.Prefetch0(line);
            Sse.Prefetch0(end - 1);
        }
    }

    /// <summary>
    /// Command <paramref name="k"/>'s <paramref name="made"/> calls, worked out past the end, take the place of its
    /// <paramref name="n"/> calls; the calls after it move along. Mostly a text that comes back, or a sprite cut by more masks.
    /// </summary>
    private void Reflow(int k, int commandCount, int from, int n, int made)
    {
        int end = callCount;
        if (reflowed.Length < made) reflowed = new Call[Math.Max(made, reflowed.Length * 2)];
        Array.Copy(calls, end, reflowed, 0, made);
        Array.Copy(calls, from + n, calls, from + made, end - from - n);
        Array.Copy(reflowed, 0, calls, from, made);
        int shift = made - n;
        callCount = end + shift;
        for (int j = k + 1; j <= commandCount; j++) callsFrom[j] += shift;
    }

    /// <summary>
    /// A sprite that kept its picture and slice, and is not cut by the masks, makes the same call but for where it is
    /// drawn, its size, its turn and its colour: those are written into its call, and nothing is looked up.
    /// </summary>
    private bool Repose(in DrawCommand c, ref Memo memo, int from, int n)
    {
        if (c.Kind != DrawKind.Sprite || memo.Kind != DrawKind.Sprite || c.Masked || memo.Masked || n > 1 || !ReferenceEquals(memo.Sprite, c.Name)
            || BitConverter.SingleToUInt32Bits(c.Slice) != BitConverter.SingleToUInt32Bits(memo.Slice))
        {
            return false;
        }
        bool resized = Bits(c.Size) != Bits(memo.Drawn);
        // None: too small to see, and it stays so.
        if (n == 0) return !resized;
        ref Call call = ref calls[from];
        if (call.Kind == CallKind.Texture)
        {
            if (resized)
            {
                // A sprite growing or shrinking may need another copy of its picture, and one shrinking out of sight no call.
                if (!Seen(c.Size)) return false;
                Stretch(ref call, memo.Picture!, in c);
            }
            else
            {
                call.Dest.X = c.Center.X;
                call.Dest.Y = c.Center.Y;
            }
        }
        else if (call.Kind == CallKind.NinePatch)
        {
            // The patch and its scale come from the picture and the slice, which stand.
            if (resized) call.Dest = SlicedDest(Vector2.Abs(c.Size), call.Scale);
            call.Origin = c.Center;
        }
        else return false;
        call.Angle = c.Angle;
        call.Color = c.Tint.ToColor();
        memo.Drawn = c.Size;
        return true;
    }

    /// <summary>The most calls the command can make, as <see cref="PrepareCommand"/> works it out.</summary>
    private static int MostCalls(in DrawCommand c, ReadOnlySpan<(Vector2 Min, Vector2 Max)> masks) => c.Kind switch
    {
        // A part for each mask it reaches into; a box in its place when its picture is missing.
        DrawKind.Sprite => c.Masked ? Math.Max(1, Reached(in c, masks)) : 1,
        // A copy for each outline step under every line; a number, or a line cut to fit, has no more lines than the text.
        DrawKind.Text => (c.Outline.A > 0 ? 9 : 1) * (c.Name.AsSpan().Count('\n') + 1),
        _ => 1,
    };

    private static int Reached(in DrawCommand c, ReadOnlySpan<(Vector2 Min, Vector2 Max)> masks)
    {
        int n = 0;
        foreach ((Vector2 min, Vector2 max) in masks)
        {
            if (MaskClip.Overlaps(c.Center, c.Size, min, max)) n++;
        }
        return n;
    }

    private static ulong Bits(Vector2 v) => Unsafe.BitCast<Vector2, ulong>(v);

    private void PrepareCommand(in DrawCommand c, ReadOnlySpan<(Vector2 Min, Vector2 Max)> masks, int slot)
    {
        ref Memo memo = ref memos[slot];
        memo.Kind = c.Kind;
        memo.Drawn = c.Size;
        memo.Slice = c.Slice;
        memo.Masked = c.Masked;
        switch (c.Kind)
        {
            case DrawKind.Sprite:
                PrepareSprite(in c, masks, ref memo);
                break;
            case DrawKind.Rect:
                AddBox(c.Center, c.Size, c.Angle, c.Tint.ToColor());
                break;
            case DrawKind.Text:
                PrepareText(in c, slot);
                break;
            case DrawKind.None:
                // What stopped being drawn mostly comes back: room for its call, so it comes back in place.
                Add(CallKind.Nothing);
                break;
        }
    }

    private ref Call Add(CallKind kind)
    {
        if (callCount == calls.Length) Array.Resize(ref calls, calls.Length * 2);
        ref Call c = ref calls[callCount++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    private void AddTexture(Rectangle source, Rectangle dest, Vector2 origin, float angle, Color tint)
    {
        ref Call c = ref Add(CallKind.Texture);
        c.Source = source;
        c.Dest = dest;
        c.Origin = origin;
        c.Angle = angle;
        c.Color = tint;
    }

    private void PrepareSprite(in DrawCommand c, ReadOnlySpan<(Vector2 Min, Vector2 Max)> masks, ref Memo memo)
    {
        if (!ReferenceEquals(memo.Sprite, c.Name))
        {
            if (!textures.TryGet(c.Name, out ArtAtlas.Picture found))
            {
                if (missing.Add(c.Name)) Log.Warn($"No art named '{c.Name}'; drawing a magenta box");
                AddBox(c.Center, c.Size, c.Angle, Color.Magenta);
                return;
            }
            memo.Sprite = c.Name;
            memo.Picture = found;
        }
        ArtAtlas.Picture picture = memo.Picture!;
        Color tint = c.Tint.ToColor();
        if (c.Masked)
        {
            Rectangle level = picture.Levels[picture.LevelFor(c.Size.X, c.Size.Y)];
            for (int k = 0; k < masks.Length; k++)
            {
                if (MaskClip.TryClip(c.Center, c.Size, masks[k].Min, masks[k].Max, (int)level.Width, (int)level.Height, out Rectangle src, out Rectangle dst))
                {
                    src.X += level.X;
                    src.Y += level.Y;
                    AddTexture(src, dst, Vector2.Zero, 0, tint);
                }
            }
            return;
        }
        if (c.Slice > 0 && picture.SliceBorder > 0)
        {
            AddSliced(picture, c.Center, Vector2.Abs(c.Size), c.Angle, c.Slice, tint);
            return;
        }
        if (!Seen(c.Size)) return;
        ref Call call = ref Add(CallKind.Texture);
        Stretch(ref call, picture, in c);
        call.Angle = c.Angle;
        call.Color = tint;
    }

    // Scaling in from nothing: below half a pixel there is nothing to see.
    private static bool Seen(Vector2 size)
    {
        Vector2 s = Vector2.Abs(size);
        return !(s.X < 0.5f || s.Y < 0.5f);
    }

    /// <summary>Where a sprite's picture is stretched from and to, from the copy made for about its size.</summary>
    private static void Stretch(ref Call call, ArtAtlas.Picture picture, in DrawCommand c)
    {
        Vector2 size = Vector2.Abs(c.Size);
        Rectangle r = picture.Levels[picture.LevelFor(size.X, size.Y)];
        // A negative source extent mirrors the texture.
        call.Source = new Rectangle(r.X, r.Y, c.Size.X < 0 ? -r.Width : r.Width, c.Size.Y < 0 ? -r.Height : r.Height);
        call.Dest = new Rectangle(c.Center.X, c.Center.Y, size.X, size.Y);
        call.Origin = size / 2;
    }

    private void AddSliced(ArtAtlas.Picture picture, Vector2 center, Vector2 size, float angle, float slice, Color tint)
    {
        // raylib keeps the corners at their texel size, so draw in a frame scaled by slice / border.
        int border = picture.SliceBorder;
        float scale = slice / border;
        patches.Add(new NPatchInfo
        {
            Source = picture.Levels[0],
            Left = border,
            Top = border,
            Right = border,
            Bottom = border,
            Layout = NPatchLayout.NinePatch,
        });
        ref Call c = ref Add(CallKind.NinePatch);
        c.Index = patches.Count - 1;
        c.Origin = center;
        c.Angle = angle;
        c.Scale = scale;
        c.Dest = SlicedDest(size, scale);
        c.Color = tint;
    }

    /// <summary>Where a nine-slice of this size is drawn, around its centre in the frame scaled by <paramref name="scale"/>.</summary>
    private static Rectangle SlicedDest(Vector2 size, float scale)
    {
        Vector2 local = size / scale;
        return new Rectangle(-local.X / 2, -local.Y / 2, local.X, local.Y);
    }

    private void AddBox(Vector2 center, Vector2 size, float angle, Color color)
    {
        Vector2 s = Vector2.Abs(size);
        ref Call c = ref Add(CallKind.Rectangle);
        c.Dest = new Rectangle(center.X, center.Y, s.X, s.Y);
        c.Origin = s / 2;
        c.Angle = angle;
        c.Color = color;
    }

    private void PrepareText(in DrawCommand c, int slot)
    {
        if (c.FontSize <= 0.5f) return;
        // A number is written out here, into the stack: a count shown every frame makes no string.
        Span<char> digits = stackalloc char[11];
        ReadOnlySpan<char> source = c.IsNumber && c.Number.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture) ? digits[..written] : c.Name;
        if (source.IsEmpty) return;
        int font = fonts.Pick(c.FontSize);
        float size = c.FontSize;
        // Null for a number shown whole: its digits are the text.
        string? whole = !c.IsNumber ? (c.Ellipsis ? Fitted(font, c.Name, size, c.Size.X) : c.Name)
            : c.Ellipsis ? Fitted(font, source.ToString(), size, c.Size.X) : null;
        ReadOnlySpan<char> shown = whole ?? source;
        int lines = 1;
        foreach (char ch in shown)
        {
            if (ch == '\n') lines++;
        }
        float advance = size * (1 + lineGap);
        float y = c.Center.Y - ((size + (advance * (lines - 1))) / 2);
        Color color = c.Tint.ToColor();
        bool outlined = c.Outline.A > 0;
        Color outline = c.Outline.ToColor();
        float d = MathF.Max(1, size / 14);
        int start = 0;
        while (start <= shown.Length)
        {
            int end = shown[start..].IndexOf('\n');
            end = end < 0 ? shown.Length : start + end;
            if (end > start)
            {
                bool measure = c.Align != TextAlign.Left;
                (int at, float width) = lines == 1 ? Line(ref memos[slot], slot, whole, shown, c.Number, font, size, measure) : Line(shown[start..end], font, size, measure);
                float x = c.Align switch
                {
                    TextAlign.Left => c.Center.X,
                    TextAlign.Right => c.Center.X - width,
                    _ => c.Center.X - (width / 2),
                };
                if (outlined)
                {
                    for (int k = 0; k < 8; k++)
                    {
                        Vector2 o = OutlineOffset(k) * d;
                        AddText((byte)font, at, new Vector2(x + o.X, y + o.Y), size, outline);
                    }
                }
                AddText((byte)font, at, new Vector2(x, y), size, color);
            }
            y += advance;
            start = end + 1;
        }
    }

    /// <summary>Where the line is encoded, and its width when asked for.</summary>
    private (int At, float Width) Line(ReadOnlySpan<char> line, int font, float size, bool measure) =>
        (Encode(line, 0, out _), measure ? fonts.Width(font, line, size) : 0);

    /// <summary>The same for a command's one-line text (<paramref name="line"/>, or <paramref name="number"/> when that is
    /// null): encoded again only when the text changed, measured again when the text, its size or font changed.</summary>
    private (int At, float Width) Line(ref Memo memo, int slot, string? line, ReadOnlySpan<char> chars, int number, int font, float size, bool measure)
    {
        bool sameText = line != null ? !memo.IsNumber && memo.Text == line : memo.IsNumber && memo.Number == number;
        if (!sameText)
        {
            memo.Text = line;
            memo.IsNumber = line == null;
            memo.Number = number;
            memo.Measured = false;
            long owner = ((long)preparing << 32) | (uint)slot;
            if (memo.Round == textRound && memo.Owner == owner && TryEncodeAt(memo.At, memo.Room, chars)) sameText = true;
            else memo.Round = textRound - 1;
        }
        if (memo.Font != font || BitConverter.SingleToUInt32Bits(memo.Size) != BitConverter.SingleToUInt32Bits(size))
        {
            memo.Size = size;
            memo.Font = font;
            memo.Measured = false;
        }
        if (memo.Round != textRound)
        {
            // A number's room takes any count, so a score counting up stays where it is.
            memo.At = Encode(chars, line == null ? 12 : 0, out memo.Room);
            memo.Round = textRound;
            memo.Owner = ((long)preparing << 32) | (uint)slot;
        }
        if (measure && !memo.Measured)
        {
            memo.Width = fonts.Width(font, chars, size);
            memo.Measured = true;
        }
        return (memo.At, measure ? memo.Width : 0);
    }

    private int TextLengthAt(int at)
    {
        fixed (byte* p = text) return TextLength(p + at);
    }

    private void AddText(byte font, int at, Vector2 position, float size, Color color)
    {
        ref Call c = ref Add(CallKind.Text);
        c.Font = font;
        c.Index = at;
        c.Origin = position;
        c.Scale = size;
        c.Color = color;
    }

    /// <summary>The longest start of the text that fits the width with an ellipsis after it, cut between text elements.</summary>
    private string Fitted(int font, string text, float size, float width)
    {
        if (width <= 0 || fonts.Width(font, text, size) <= width) return text;
        int[] starts = StringInfo.ParseCombiningCharacters(text);
        for (int n = starts.Length - 1; n > 0; n--)
        {
            string cut = text[..starts[n]].TrimEnd() + "\u2026";
            if (fonts.Width(font, cut, size) <= width) return cut;
        }
        return "\u2026";
    }

    private static Vector2 OutlineOffset(int k) => k switch
    {
        0 => new Vector2(1, 0),
        1 => new Vector2(-1, 0),
        2 => new Vector2(0, 1),
        3 => new Vector2(0, -1),
        4 => new Vector2(0.7071f, 0.7071f),
        5 => new Vector2(-0.7071f, 0.7071f),
        6 => new Vector2(0.7071f, -0.7071f),
        _ => new Vector2(-0.7071f, -0.7071f),
    };

    /// <summary>
    /// The line as NUL-terminated UTF-8 at the end of the frame's text, with at least <paramref name="least"/> bytes kept for
    /// it; where it starts, and the bytes kept.
    /// </summary>
    private int Encode(ReadOnlySpan<char> line, int least, out int room)
    {
        int need = textLength + Math.Max(Encoding.UTF8.GetMaxByteCount(line.Length) + 1, least);
        if (text.Length < need) Array.Resize(ref text, Math.Max(need, text.Length * 2));
        int at = textLength;
        int length = Utf8(line, text.AsSpan(at));
        text[at + length] = 0;
        room = Math.Max(length + 1, least);
        textLength = at + room;
        return at;
    }

    /// <summary>The line written again where a line was, when it fits in the bytes kept there.</summary>
    private bool TryEncodeAt(int at, int room, ReadOnlySpan<char> line)
    {
        int length = Ascii.IsValid(line) ? line.Length : Encoding.UTF8.GetByteCount(line);
        if (length + 1 > room) return false;
        Utf8(line, text.AsSpan(at, length));
        text[at + length] = 0;
        return true;
    }

    private static int Utf8(ReadOnlySpan<char> line, Span<byte> into) =>
        Ascii.FromUtf16(line, into, out int written) == OperationStatus.Done ? written : Encoding.UTF8.GetBytes(line, into);
}
