/*
 * Runs the program under a virtual X server through ProgramRunner, feeds it a script and judges
 * the PNG files it leaves behind. One test looks at a screen capture for size and variety of
 * colour; the other starts from a prepared saved game, presses share and compares the cached
 * picture with the copy in the pictures folder. Both decode through the nested Png reader, which
 * undoes the chunks, compression and row filters itself, so its own assertions also fail a test
 * when the file is malformed.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessera.Desktop.Tests;

/// <summary>Starts the real program in a window under Xvfb, lets it draw for a few seconds and checks the captured screen.</summary>
public sealed class WindowSmokeTest : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each screen size gets a folder of its own.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), $"tessera-smoke-{Guid.NewGuid():N}");

    public WindowSmokeTest()
    {
        Directory.CreateDirectory(work);
    }

    /// <summary>Without --size the window is the largest 9:16 that fits 90 % of the screen, at most 540 x 960.</summary>
    [SkippableTheory]
    [InlineData("1366x768", 388, 691)]
    [InlineData("1920x1200", 540, 960)]
    public void Window_draws_a_picture_that_is_not_blank_in_a_window_that_fits_the_screen(string screen, int width, int height)
    {
        string xvfbRun = WindowTools.Require("xvfb-run", "xvfb");
        string capture = Path.Combine(work, "screen.png");
        string script = $"wait 3\ncapture {capture}\nquit\n";

        ProgramRunner.Result run = ProgramRunner.Run(xvfbRun, ["-a", "-s", $"-screen 0 {screen}x24"],
            ["--data-dir", Path.Combine(work, "data"), "--script", "-"], script, TimeSpan.FromSeconds(120));

        // A hang is checked before the exit code, so that it is reported as one.
        Assert.False(run.TimedOut, $"tessera did not finish\n{run.Errors}");
        Assert.True(run.ExitCode == 0, $"tessera exited with {run.ExitCode}\n{run.Errors}");
        Assert.True(File.Exists(capture), $"no screen capture was written\n{run.Output}\n{run.Errors}");
        Png png = Png.Read(File.ReadAllBytes(capture));
        // On 1366 x 768 the height limits: 768 * 0.9 = 691 and 691 * 9 / 16 = 388, both rounded
        // down. On 1920 x 1200 it would be 1080, so the cap of 960 applies.
        Assert.Equal((width, height), (png.Width, png.Height));
        var colours = new Dictionary<uint, int>();
        foreach (uint c in png.Pixels) colours[c] = colours.GetValueOrDefault(c) + 1;
        int commonest = colours.Values.Max();
        // Two checks, because each misses a case: a few stray colours on an empty screen pass a
        // count, and an even split of two colours passes the share. At 388 x 691 the commonest
        // colour must cover fewer than about 260,065 of 268,108 pixels.
        Assert.True(colours.Count >= 32, $"only {colours.Count} distinct colours on screen");
        Assert.True(commonest < png.Pixels.Length * 0.97, "the screen is almost all one colour");
    }

    [SkippableFact]
    public void The_new_best_share_writes_an_rgb_picture_whole_and_keeps_a_dated_copy_in_the_pictures_folder()
    {
        string xvfbRun = WindowTools.Require("xvfb-run", "xvfb");
        string data = Path.Combine(work, "data");
        string pictures = Path.Combine(work, "pictures");
        Directory.CreateDirectory(data);
        // With both XDG variables pointing into the work folder, the run neither reads the user's
        // own configuration nor writes to the user's pictures.
        Directory.CreateDirectory(Path.Combine(work, "config"));
        // Written before the start so that the program loads it as its saved state. The JSON is
        // full of colons, which separate fields in this format, hence the escaping.
        File.WriteAllText(Path.Combine(data, "prefs.txt"), "Tavroskblock_pelmor_help : 4 : System.Int32 ; MapData0808 : " + Escape(StuckGame()) + " : System.String");
        // One single in the last hole but one: the game ends with a new best, the panel opens and its share is pressed.
        string script = "wait 2\nmode 8\nwait 5\ndrag 0 0 0\nwait 4\nclick saveme_no\nwait 7\nclick highscore_share\nwait 0.5\ndump -\nquit\n";

        ProgramRunner.Result run = ProgramRunner.Run(xvfbRun, ["-a", "-s", "-screen 0 1280x1024x24"], ["--size", "540x960", "--data-dir", data, "--script", "-"], script,
            TimeSpan.FromSeconds(120), environment: new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures, ["XDG_CONFIG_HOME"] = Path.Combine(work, "config") });

        Assert.True(run.ExitCode == 0, $"tessera exited with {run.ExitCode}\n{run.Errors}");
        byte[] shared = File.ReadAllBytes(Path.Combine(data, "cache", "shared img.png"));
        // Byte 25 is the PNG colour type: 8 of signature, 8 of chunk length and name, 8 of width
        // and height, 1 of bit depth come before it. 2 is RGB without alpha; Png.Read would accept
        // RGBA too, so it is checked here.
        Assert.Equal(2, shared[25]);
        Png png = Png.Read(shared);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // A leftover temporary file would mean that the picture was not moved into place whole.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "cache"), "*.tmp"));
        string kept = Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Tessera")));
        Assert.Matches(@"Tessera \d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.png$", kept);
        Assert.Equal(shared, File.ReadAllBytes(kept));
        // The window build logs to standard output too; the dump is the line that is JSON.
        using var dump = System.Text.Json.JsonDocument.Parse(run.Output.Split('\n').Last(l => l.StartsWith('{')));
        System.Text.Json.JsonElement toast = dump.RootElement.GetProperty("screen").GetProperty("toast");
        Assert.Equal("Saved to " + Path.Combine(pictures, "Tessera"), toast.GetProperty("text").GetString());
        Assert.True(toast.GetProperty("showing").GetBoolean());
    }

    /// <summary>A saved classic game with both diagonals empty and a single and a 3 x 3 in the tray, 120 points, no best yet.</summary>
    private static string StuckGame()
    {
        var cells = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                // The diagonals do not meet on an even board, so 64 - 16 = 48 cells are filled and
                // each row and column has two holes. A single therefore completes no line, and no
                // 3 x 3 space is free for the other piece.
                if (j != i && j != 7 - i) cells.Add($"{{\"i\": {i}, \"j\": {j}, \"idSprite\": {(i + j) % 6}, \"status\": 1, \"count\": 0, \"addTime\": 0}}");
            }
        }
        return "{\"score\": 120, \"countStep\": 0, \"countTimeLeft\": 0.0, \"cells\": [" + string.Join(", ", cells)
            + "], \"blocks\": [{\"id\": 28, \"idPosInBot\": 0, \"idTypeJewel\": 1}, {\"id\": 29, \"idPosInBot\": 1, \"idTypeJewel\": 2}]}";
    }

    /// <summary>
    /// The backslash must go first, or those added for ; and : would be doubled. "a:b" becomes
    /// "a\:b".
    /// </summary>
    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace(";", "\\;").Replace(":", "\\:");

    public void Dispose()
    {
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder does no harm.
        }
    }

    /// <summary>Just enough of PNG to read what raylib writes: 8-bit RGB or RGBA, not interlaced.</summary>
    private sealed record Png(int Width, int Height, uint[] Pixels)
    {
        /// <summary>
        /// Collects the IDAT data, inflates it and restores the rows from the top down. Checksums
        /// are not verified; an unsupported format fails an assertion or throws.
        /// </summary>
        public static Png Read(byte[] file)
        {
            Assert.True(file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG file");
            int width = 0, height = 0, channels = 0;
            using var idat = new MemoryStream();
            for (int at = 8; at + 8 <= file.Length;)
            {
                int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
                string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
                ReadOnlySpan<byte> body = file.AsSpan(at + 8, length);
                if (type == "IHDR")
                {
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // Bit depth here, and interlacing in byte 12 below: the row arithmetic holds
                    // only for 8-bit samples stored in plain row order.
                    Assert.Equal(8, body[8]);
                    channels = body[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"colour type {body[9]} is not read here"),
                    };
                    Assert.Equal(0, body[12]);
                }
                else if (type == "IDAT")
                {
                    // The chunks are pieces of one compressed stream, cut at any byte, so they are
                    // joined before inflating.
                    idat.Write(body);
                }
                // 4 bytes of length, 4 of name and 4 of checksum surround the body.
                at += 12 + length;
            }
            // Writing left the position at the end, where the decompressor would find nothing.
            idat.Position = 0;
            using var inflated = new MemoryStream();
            using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
            byte[] raw = inflated.ToArray();
            int stride = width * channels;
            // Each row carries one filter byte ahead of its pixels: 540 RGB pixels take 1 + 1620
            // bytes.
            Assert.Equal(height * (stride + 1), raw.Length);
            var rows = new byte[height * stride];
            for (int y = 0; y < height; y++)
            {
                byte filter = raw[y * (stride + 1)];
                Span<byte> row = rows.AsSpan(y * stride, stride);
                raw.AsSpan((y * (stride + 1)) + 1, stride).CopyTo(row);
                // The row above must already be restored, which the top-down order ensures; the
                // first row has zeros above it.
                ReadOnlySpan<byte> up = y == 0 ? new byte[stride] : rows.AsSpan((y - 1) * stride, stride);
                Unfilter(filter, row, up, channels);
            }
            var pixels = new uint[width * height];
            for (int k = 0; k < pixels.Length; k++)
            {
                int i = k * channels;
                // Packed as 0xRRGGBB. Alpha is dropped, so pixels that differ only in it count as
                // one colour.
                pixels[k] = (uint)((rows[i] << 16) | (rows[i + 1] << 8) | rows[i + 2]);
            }
            return new Png(width, height, pixels);
        }

        /// <summary>
        /// Works in place from left to right, so that the byte bpp back, the same channel of the
        /// pixel to the left, is already restored when it is read. Left of the first pixel counts
        /// as 0.
        /// </summary>
        private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
        {
            for (int x = 0; x < row.Length; x++)
            {
                int a = x >= bpp ? row[x - bpp] : 0;
                int b = up[x];
                int c = x >= bpp ? up[x - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast wraps modulo 256, as PNG filters require: 200 + 100 gives 44.
                row[x] = (byte)(row[x] + add);
            }
        }

        /// <summary>
        /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12
        /// the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
        /// </summary>
        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
