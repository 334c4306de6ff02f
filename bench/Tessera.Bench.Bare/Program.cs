/*
 * Replays a binary frame log through raylib and prints CPU time, draw calls, allocations and
 * memory as one result line. Main alternates two steps: ReadFrame parses records up to a frame's
 * end into the op list and string buffer, then Replay issues them between BeginDrawing and
 * EndDrawing. Parsing and resource uploads happen before the clock starts, so they stay out of the
 * figures. The buffers are static and reused, so one frame must be replayed before the next is
 * read. Textures and fonts are kept by their log index and must be loaded before a record that
 * uses them is handled.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Tessera.Desktop.Diagnostics;

namespace Tessera.Bench.Bare;

/// <summary>
/// The floor the game is measured against: a bare raylib program that replays a frame log of the game's
/// raylib calls (same textures, atlases, quads, nine-patches, strings and tints), one frame after another.
/// Usage: bare LOG WIDTH HEIGHT WARMUP.
/// </summary>
internal static unsafe class Program
{
    private static readonly Dictionary<int, Texture2D> textures = new();
    /// <summary>
    /// The glyph and rectangle arrays inside are native memory that Main frees at the end; the
    /// atlas belongs to the texture table.
    /// </summary>
    private static readonly Dictionary<int, Font> fonts = new();
    private static readonly List<Op> ops = new();
    /// <summary>
    /// Zero-terminated strings of the current frame, back to back. Ops hold offsets into it, not
    /// pointers, because growing replaces the array.
    /// </summary>
    private static byte[] text = new byte[4096];
    private static byte[] pixels = [];
    private static int textLength;

    private static int Main(string[] args)
    {
        if (args.Length != 4)
        {
            Console.Error.WriteLine("usage: bare LOG WIDTH HEIGHT WARMUP");
            return 2;
        }
        using var reader = new BinaryReader(new BufferedStream(File.OpenRead(args[0]), 1 << 16));
        if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != "TFL1")
        {
            Console.Error.WriteLine($"{args[0]} is not a frame log");
            return 2;
        }
        int warm = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        // The window comes before the first ReadFrame because texture uploads need its graphics
        // context.
        Raylib.InitWindow(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), "bare");
        Raylib.SetTargetFPS(0);
        var cpu = new List<double>();
        var calls = new List<double>();
        double rssFirst = 0;
        long bytes = 0;
        // Stands only if the log ends before the warm-up does; otherwise it is taken again at
        // frame WARMUP.
        int gcs = Meter.Collections();
        int frame = 0;
        while (ReadFrame(reader))
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Meter.ThreadCpuNs();
            Raylib.BeginDrawing();
            int drawCalls = Replay();
            // Read before EndDrawing, so the final batch flush and the buffer swap are not timed.
            long stop = Meter.ThreadCpuNs();
            long drawn = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            if (frame == 0)
            {
                Console.WriteLine(FrameResult.FirstFrame);
                Console.Out.Flush();
                rssFirst = Meter.PeakRssMb();
            }
            if (frame == warm) gcs = Meter.Collections();
            // Frames count from zero: with WARMUP 100, a log of 400 frames gives 300 samples,
            // frames 100 to 399.
            if (frame >= warm)
            {
                cpu.Add((stop - start) / 1e6);
                calls.Add(drawCalls);
                bytes += drawn - allocated;
            }
            frame++;
        }
        // If no frame got past the warm-up, the quantiles are NaN and the bytes per frame are 0
        // instead of a division by zero.
        var result = new FrameResult(Meter.Quantile(cpu, 0.5), Meter.Quantile(cpu, 0.99), Meter.Quantile(calls, 0.5),
            cpu.Count == 0 ? 0 : (double)bytes / cpu.Count, Meter.Collections() - gcs, rssFirst, Meter.PeakRssMb(), cpu.Count);
        Console.WriteLine(result.Format());
        foreach (Texture2D t in textures.Values) Raylib.UnloadTexture(t);
        // Only the arrays are freed here: the atlases went with the textures above, and UnloadFont
        // would unload them a second time.
        foreach (Font f in fonts.Values)
        {
            System.Runtime.InteropServices.NativeMemory.Free(f.Glyphs);
            System.Runtime.InteropServices.NativeMemory.Free(f.Recs);
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Reads the next frame's calls into the op list, loading resources as they come; false at the end.</summary>
    private static bool ReadFrame(BinaryReader r)
    {
        ops.Clear();
        textLength = 0;
        // An end record counts only after a begin record; a stray one is passed over. Resource
        // records are accepted on either side of the begin record.
        bool inFrame = false;
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            var op = (FrameLogOp)r.ReadByte();
            switch (op)
            {
                case FrameLogOp.Texture:
                    LoadTexture(r);
                    break;
                case FrameLogOp.Font:
                    LoadFont(r);
                    break;
                case FrameLogOp.ShapesTexture:
                    // Takes effect while reading, so it already holds for the whole frame when
                    // Replay asks for the shapes texture.
                    Raylib.SetShapesTexture(textures[r.ReadInt32()], ReadRect(r));
                    break;
                case FrameLogOp.BeginFrame:
                    inFrame = true;
                    break;
                case FrameLogOp.EndFrame:
                    if (inFrame) return true;
                    break;
                case FrameLogOp.Clear:
                    ops.Add(new Op { Kind = op, Color = ReadColor(r) });
                    break;
                case FrameLogOp.TexturePro:
                    // Initializers run in written order, so the order of these fields is the byte
                    // layout of the record; reordering them would misread the log.
                    ops.Add(new Op { Kind = op, Resource = r.ReadInt32(), A = ReadRect(r), B = ReadRect(r), V = ReadVector(r), F1 = r.ReadSingle(), Color = ReadColor(r) });
                    break;
                case FrameLogOp.NinePatch:
                    {
                        var o = new Op { Kind = op, Resource = r.ReadInt32() };
                        o.Patch = new NPatchInfo
                        {
                            Source = ReadRect(r),
                            Left = r.ReadInt32(),
                            Top = r.ReadInt32(),
                            Right = r.ReadInt32(),
                            Bottom = r.ReadInt32(),
                            Layout = (NPatchLayout)r.ReadInt32(),
                        };
                        o.V = ReadVector(r);
                        o.F1 = r.ReadSingle();
                        o.F2 = r.ReadSingle();
                        o.A = ReadRect(r);
                        o.Color = ReadColor(r);
                        ops.Add(o);
                        break;
                    }
                case FrameLogOp.Rectangle:
                    ops.Add(new Op { Kind = op, A = ReadRect(r), V = ReadVector(r), F1 = r.ReadSingle(), Color = ReadColor(r) });
                    break;
                case FrameLogOp.Text:
                    {
                        var o = new Op { Kind = op, Resource = r.ReadInt32() };
                        o.TextAt = ReadText(r);
                        o.V = ReadVector(r);
                        o.F1 = r.ReadSingle();
                        o.F2 = r.ReadSingle();
                        o.Color = ReadColor(r);
                        ops.Add(o);
                        break;
                    }
                default:
                    // Records carry no length, so an unknown kind cannot be skipped. The position
                    // reported is that of the kind byte.
                    throw new InvalidDataException($"unknown record {(byte)op} at {r.BaseStream.Position - 1}");
            }
        }
        return false;
    }

    /// <summary>The frame's calls; the number of draw calls they make (one more than the texture switches).</summary>
    private static int Replay()
    {
        uint shapes = Raylib.GetShapesTexture().Id;
        uint current = uint.MaxValue;
        int calls = 0;
        // Counts a call whenever the texture differs from the last one used: ids 5, 5, 7, 5 make 3
        // calls. A frame that only clears makes 0.
        void Use(uint id)
        {
            if (id == current) return;
            current = id;
            calls++;
        }
        // Pinned once for the whole frame, so the string pointers stay valid while raylib reads
        // them.
        fixed (byte* strings = text)
        {
            // Walked by reference to avoid copying the large struct; the list must not change size
            // while the span is in use.
            foreach (ref Op o in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ops))
            {
                switch (o.Kind)
                {
                    case FrameLogOp.Clear:
                        Raylib.ClearBackground(o.Color);
                        break;
                    case FrameLogOp.TexturePro:
                        {
                            Texture2D t = textures[o.Resource];
                            Use(t.Id);
                            Raylib.DrawTexturePro(t, o.A, o.B, o.V, o.F1, o.Color);
                            break;
                        }
                    case FrameLogOp.NinePatch:
                        {
                            Texture2D t = textures[o.Resource];
                            Use(t.Id);
                            // Points are scaled, then rotated, then moved, so the patch's borders
                            // scale with it. Without rotation, a local x of 10 at scale 2 and
                            // offset 100 lands at 120.
                            Rlgl.PushMatrix();
                            Rlgl.Translatef(o.V.X, o.V.Y, 0);
                            if (o.F1 != 0) Rlgl.Rotatef(o.F1, 0, 0, 1);
                            Rlgl.Scalef(o.F2, o.F2, 1);
                            Raylib.DrawTextureNPatch(t, o.Patch, o.A, Vector2.Zero, 0, o.Color);
                            Rlgl.PopMatrix();
                            break;
                        }
                    case FrameLogOp.Rectangle:
                        Use(shapes);
                        Raylib.DrawRectanglePro(o.A, o.V, o.F1, o.Color);
                        break;
                    case FrameLogOp.Text:
                        {
                            Font f = FontOf(o.Resource);
                            Use(f.Texture.Id);
                            Raylib.DrawTextEx(f, (sbyte*)(strings + o.TextAt), o.V, o.F1, o.F2, o.Color);
                            break;
                        }
                }
            }
        }
        return calls;
    }

    /// <summary>
    /// A negative index stands for raylib's built-in font, which has no record in the log.
    /// </summary>
    private static Font FontOf(int index) => index >= 0 ? fonts[index] : Raylib.GetFontDefault();

    private static void LoadTexture(BinaryReader r)
    {
        int index = r.ReadInt32();
        int width = r.ReadInt32();
        int height = r.ReadInt32();
        bool mipmaps = r.ReadByte() != 0;
        var filter = (TextureFilter)r.ReadByte();
        int length = r.ReadInt32();
        // Grows only, so the buffer may be longer than this image; just the first length bytes are
        // current.
        if (pixels.Length < length) pixels = new byte[length];
        r.BaseStream.ReadExactly(pixels, 0, length);
        fixed (byte* p = pixels)
        {
            // The upload copies the pixels to the GPU, so the buffer need be pinned only here and
            // can serve the next texture.
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D t = Raylib.LoadTextureFromImage(image);
            // Done before the filter is set, because raylib picks the filter mode by the mipmap
            // count that this call updates in t.
            if (mipmaps) Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, filter);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            textures[index] = t;
        }
    }

    private static void LoadFont(BinaryReader r)
    {
        int index = r.ReadInt32();
        Texture2D texture = textures[r.ReadInt32()];
        int baseSize = r.ReadInt32();
        int padding = r.ReadInt32();
        int count = r.ReadInt32();
        // Zeroed because the loop fills only four fields and the glyph's image must stay empty.
        // Native memory, since the font keeps raw pointers that raylib reads at each draw.
        var glyphs = (GlyphInfo*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(count * sizeof(Rectangle)));
        for (int k = 0; k < count; k++)
        {
            glyphs[k].Value = r.ReadInt32();
            glyphs[k].OffsetX = r.ReadInt32();
            glyphs[k].OffsetY = r.ReadInt32();
            glyphs[k].AdvanceX = r.ReadInt32();
            recs[k] = ReadRect(r);
        }
        fonts[index] = new Font { BaseSize = baseSize, GlyphCount = count, GlyphPadding = padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    private static int ReadText(BinaryReader r)
    {
        int n = r.ReadInt32();
        // At least doubles, or takes the exact need if larger: with 4000 of 4096 bytes used, a
        // 200-byte string needs 4201 and the buffer becomes 8192.
        if (text.Length < textLength + n + 1) Array.Resize(ref text, Math.Max(text.Length * 2, textLength + n + 1));
        int at = textLength;
        r.BaseStream.ReadExactly(text, at, n);
        // DrawTextEx reads up to a zero byte, and the buffer may still hold an earlier frame's
        // text here.
        text[at + n] = 0;
        textLength += n + 1;
        return at;
    }

    private static Color ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    private static Rectangle ReadRect(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    /// <summary>
    /// One struct serves all kinds, so the fields change meaning. V is the origin for textures and
    /// rectangles but the position for nine-patches and text; F1 is the rotation, except for text,
    /// where it is the font size; F2 is the nine-patch scale or the letter spacing.
    /// </summary>
    private struct Op
    {
        public FrameLogOp Kind;
        public int Resource;
        public Rectangle A;
        public Rectangle B;
        public Vector2 V;
        public float F1;
        public float F2;
        public Color Color;
        public NPatchInfo Patch;
        public int TextAt;
    }
}
