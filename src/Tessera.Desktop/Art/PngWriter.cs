/*
 * Builds a PNG in memory: the signature, then an IHDR, one IDAT and an IEND chunk. Both public
 * methods pass their channel count to the private Encode, which checks the input and compresses
 * the rows, while WriteChunk frames each chunk with its length, type and checksum. The checksum
 * table is built once and then only read.
 */
using System.IO.Compression;

namespace Tessera.Desktop.Art;

/// <summary>Writes 8-bit RGBA or RGB pixels as a PNG file image (no filtering, zlib-compressed).</summary>
public static class PngWriter
{
    private static readonly uint[] crcTable = BuildCrcTable();

    /// <summary>Rows top first, four bytes a pixel.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba) => Encode(width, height, rgba, 4);

    /// <summary>Rows top first, three bytes a pixel, no alpha.</summary>
    public static byte[] EncodeRgb(int width, int height, byte[] rgb) => Encode(width, height, rgb, 3);

    private static byte[] Encode(int width, int height, byte[] pixels, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(pixels);
        // Multiplied as long because 65536 x 65536 x 4 would wrap to 0 in int. A match with the
        // array's length also means the row offsets below fit in int.
        if (pixels.Length != (long)width * height * channels)
            throw new ArgumentException($"Expected {width}x{height}x{channels} bytes, got {pixels.Length}.", nameof(pixels));

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = (byte)(channels == 4 ? 6 : 2); // colour type: RGBA or RGB
        WriteChunk(png, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Disposing z writes the last compressed data and the zlib trailer, so this block must
            // end before raw is copied out.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = width * channels;
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // filter: none
                    z.Write(pixels, y * stride, stride);
                }
            }
            WriteChunk(png, "IDAT", raw.ToArray());
        }

        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        // The length counts the data alone, not the type or checksum.
        WriteBigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);

        uint crc = 0xFFFFFFFFu;
        // The checksum covers type and data but skips the length; feeding one result into the next
        // call equals one pass over both.
        crc = Crc(crc, head.AsSpan(4));
        crc = Crc(crc, data);
        var tail = new byte[4];
        WriteBigEndian(tail, 0, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte through eight shifts of the reflected CRC-32 polynomial: 128 shifts
            // down to 1, then the eighth step yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
