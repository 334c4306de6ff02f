/*
 * Checks the player-name rule from three sides: cleaning and length bounds over a table of raw
 * names, removal of the last text element, and agreement between the characters the rule accepts
 * and those the bundled font maps. For the last, a small parser reads the character map out of the
 * font file itself, so the expected set comes from the font and not from a second list kept by
 * hand.
 */
using System.Buffers.Binary;
using Tessera.Engine.Text;

namespace Tessera.Engine.Tests.Text;

public class PlayerNameTests
{
    /// <summary>
    /// Raw name first, then the result, where null means refused. Length is judged after cleaning:
    /// 3 and 16 elements pass, 2 and 17 do not, and inner spaces count, so " a b " passes as three.
    /// </summary>
    public static TheoryData<string?, string?> Names => new()
    {
        { "Player1234", "Player1234" },
        { "  Ann   Lee  ", "Ann Lee" },
        { "Ann\t\n\u00A0\u2009Lee", "Ann Lee" },
        { "Zoë Ørsted", "Zoë Ørsted" },
        { "Nguyễn Thị", "Nguyễn Thị" },
        { "Tom & Jerry+", "Tom & Jerry+" },
        // Bidi overrides and isolates, zero-widths, the byte-order mark, a soft hyphen and controls go.
        { "\u202Eevil\u202C", "evil" },
        { "a\u2066b\u2069c", "abc" },
        { "Bo\u200B\u200C\u200D\u2060\uFEFFb", "Bob" },
        { "So\u00ADfie", "Sofie" },
        { "Max\u0000\u0007\u001B\u007F\u0085", "Max" },
        // A zero-width space between spaces still leaves one space.
        { "Al \u200B Bo", "Al Bo" },
        // Characters the face cannot draw are dropped; a lone surrogate too.
        { "Kai😀", "Kai" },
        { "张三丰Lin", "Lin" },
        { "Ed\uD800die", "Eddie" },
        // Length counts text elements: a letter with a combining mark is one.
        { "e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301" },
        { "abc", "abc" },
        { "abcdefghijklmnop", "abcdefghijklmnop" },
        { "ab", null },
        { " a b ", "a b" },
        { "abcdefghijklmnopq", null },
        { "\u200B\u200Bab\u202E", null },
        { "😀😀😀😀", null },
        { "", null },
        { null, null },
        // Sixteen elements, but each a wall of stacked marks.
        { string.Concat(Enumerable.Repeat("a\u0300\u0301\u0302\u0303\u0304", 16)), null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void TheRuleCleansAndBounds(string? raw, string? expected) => Assert.Equal(expected, PlayerName.Normalize(raw));

    [Theory]
    [InlineData("Zoë", "Zo")]
    [InlineData("cafe\u0301", "caf")]
    [InlineData("ab😀", "ab")]
    [InlineData("a", "")]
    [InlineData("", "")]
    public void BackspaceTakesOneTextElement(string text, string expected) => Assert.Equal(expected, PlayerName.DropLastElement(text));

    [Fact]
    public void TheRangesAreTheBundledFontsCharacterMap()
    {
        var inFont = FontCodepoints(Path.Combine(AppContext.BaseDirectory, "Quicksand-Bold.ttf"));
        // Set equality fails both ways: on a character the rule accepts but the font lacks, and on
        // one the font has but the rule leaves out.
        Assert.Equal(inFont, PlayerName.DrawnCodepoints().ToHashSet());
        Assert.All(inFont, c => Assert.True(PlayerName.IsDrawn(c)));
        Assert.False(PlayerName.IsDrawn(0x7F));
        // 0x4E09 is 三, which the name table also expects to be dropped.
        Assert.False(PlayerName.IsDrawn(0x4E09));
    }

    // The Unicode BMP subtable (format 4) of the font's character map, without the controls it maps to empty glyphs.
    private static HashSet<int> FontCodepoints(string path)
    {
        byte[] f = File.ReadAllBytes(path);
        int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
        int tables = U16(4);
        int cmap = -1;
        for (int t = 0; t < tables; t++)
        {
            // The table directory starts after a 12-byte header; each 16-byte record has its tag
            // first and the table's offset at byte 8.
            int rec = 12 + 16 * t;
            if (System.Text.Encoding.ASCII.GetString(f, rec, 4) == "cmap") cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
        }
        Assert.True(cmap >= 0, "the font has no character map");
        int sub = -1;
        for (int k = 0; k < U16(cmap + 2); k++)
        {
            int rec = cmap + 4 + 8 * k;
            // Platform 3 with encoding 1 is Unicode BMP; the offset counts from the start of the
            // cmap table, not of the file.
            if (U16(rec) == 3 && U16(rec + 2) == 1) sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
        }
        Assert.True(sub >= 0 && U16(sub) == 4, "the font has no format 4 Unicode subtable");
        // The file stores twice the segment count.
        int segs = U16(sub + 6) / 2;
        // Four parallel arrays follow one another; the extra 2 skips the padding word after the
        // end codes.
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        var set = new HashSet<int>();
        for (int s = 0; s < segs; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s), delta = U16(deltas + 2 * s), offset = U16(offsets + 2 * s);
            // The closing segment ends at 0xFFFF, which is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // With offset zero the glyph is code plus delta modulo 65536: code 65 and delta
                // 65474 give 3. Otherwise the offset counts bytes from its own place in the
                // offsets array.
                int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(offsets + 2 * s + offset + 2 * (c - start));
                // Glyph 0 means missing, so it must be tested before the delta would turn it into
                // another number.
                if (glyph != 0 && offset != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0 && !char.IsControl((char)c)) set.Add(c);
            }
        }
        return set;
    }
}
