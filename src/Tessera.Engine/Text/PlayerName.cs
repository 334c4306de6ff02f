using System.Buffers;
using System.Globalization;
using System.Text;

namespace Tessera.Engine.Text;

/// <summary>
/// The one rule for player names, shared by the rename field and the score server: whitespace runs become one space and
/// the ends are trimmed; control and format characters (bidi overrides, zero-widths) and anything the bundled face has
/// no glyph for are dropped; what is left must be 3 to 16 text elements.
/// </summary>
public static class PlayerName
{
    public const int MinLength = 3;

    public const int MaxLength = 16;

    // A few combining marks per letter at most: a handful of elements cannot hide a wall of stacked marks.
    private const int maxChars = MaxLength * 4;

    // Inclusive codepoint ranges of Quicksand Bold's character map (read from Assets/fonts/Quicksand-Bold.ttf).
    private static readonly int[] drawn =
    [
        0x20, 0x7E, 0xA0, 0x17E, 0x18F, 0x18F, 0x192, 0x192, 0x19D, 0x19D, 0x1A0, 0x1A1, 0x1AF, 0x1B0, 0x1C4, 0x1D4,
        0x1E6, 0x1E7, 0x1EA, 0x1EB, 0x1F2, 0x1F2, 0x1FA, 0x21B, 0x22A, 0x22D, 0x230, 0x233, 0x237, 0x237, 0x259, 0x259,
        0x272, 0x272, 0x2BB, 0x2BC, 0x2BE, 0x2BF, 0x2C6, 0x2CC, 0x2D8, 0x2DD, 0x300, 0x304, 0x306, 0x30C, 0x30F, 0x30F,
        0x311, 0x311, 0x31B, 0x31B, 0x323, 0x324, 0x326, 0x328, 0x32E, 0x32E, 0x331, 0x331, 0x335, 0x335, 0x3C0, 0x3C0,
        0x1E08, 0x1E09, 0x1E0C, 0x1E0F, 0x1E14, 0x1E17, 0x1E1C, 0x1E1D, 0x1E20, 0x1E21, 0x1E24, 0x1E25, 0x1E2A, 0x1E2B,
        0x1E2E, 0x1E2F, 0x1E36, 0x1E37, 0x1E3A, 0x1E3B, 0x1E42, 0x1E49, 0x1E4C, 0x1E53, 0x1E5A, 0x1E5B, 0x1E5E, 0x1E69,
        0x1E6C, 0x1E6F, 0x1E78, 0x1E7B, 0x1E80, 0x1E85, 0x1E8E, 0x1E8F, 0x1E92, 0x1E93, 0x1E97, 0x1E97, 0x1E9E, 0x1E9E,
        0x1EA0, 0x1EF9, 0x2007, 0x200B, 0x2010, 0x2010, 0x2012, 0x2015, 0x2018, 0x201A, 0x201C, 0x201E, 0x2020, 0x2022,
        0x2026, 0x2026, 0x2030, 0x2030, 0x2033, 0x2033, 0x2039, 0x203A, 0x2044, 0x2044, 0x2070, 0x2070, 0x2074, 0x2079,
        0x2080, 0x2089, 0x20A1, 0x20A1, 0x20A3, 0x20A4, 0x20A6, 0x20A7, 0x20A9, 0x20A9, 0x20AB, 0x20AD, 0x20B1, 0x20B2,
        0x20B5, 0x20B5, 0x20B9, 0x20BA, 0x20BC, 0x20BD, 0x2113, 0x2113, 0x2116, 0x2116, 0x2122, 0x2122, 0x2126, 0x2126,
        0x212E, 0x212E, 0x215B, 0x215E, 0x2202, 0x2202, 0x2205, 0x2206, 0x220F, 0x220F, 0x2211, 0x2212, 0x2215, 0x2215,
        0x2219, 0x221A, 0x221E, 0x221E, 0x222B, 0x222B, 0x2248, 0x2248, 0x2260, 0x2260, 0x2264, 0x2265, 0x25CA, 0x25CA,
        0xFB01, 0xFB02,
    ];

    /// <summary>Whether the bundled face has a glyph for the codepoint.</summary>
    public static bool IsDrawn(int codepoint)
    {
        int lo = 0, hi = drawn.Length / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (codepoint < drawn[2 * mid]) hi = mid - 1;
            else if (codepoint > drawn[2 * mid + 1]) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Every codepoint the face draws, for building glyph atlases.</summary>
    public static IEnumerable<int> DrawnCodepoints()
    {
        for (int k = 0; k < drawn.Length; k += 2)
        {
            for (int c = drawn[k]; c <= drawn[k + 1]; c++) yield return c;
        }
    }

    /// <summary>The text with whitespace collapsed and trimmed and every character dropped that is not a visible glyph of the face; no length rule.</summary>
    public static string Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var sb = new StringBuilder(Math.Min(raw.Length, 256));
        bool pendingSpace = false;
        for (int k = 0; k < raw.Length;)
        {
            // A lone surrogate decodes as invalid and is dropped with the rest of what cannot be drawn.
            OperationStatus status = Rune.DecodeFromUtf16(raw.AsSpan(k), out Rune r, out int used);
            k += used;
            if (status != OperationStatus.Done) continue;
            if (Rune.IsWhiteSpace(r))
            {
                pendingSpace = sb.Length > 0;
                continue;
            }
            if (Rune.GetUnicodeCategory(r) is UnicodeCategory.Control or UnicodeCategory.Format || !IsDrawn(r.Value)) continue;
            if (pendingSpace) sb.Append(' ');
            pendingSpace = false;
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    /// <summary>How many text elements (what a reader counts as characters) the text has.</summary>
    public static int Length(string text) => new StringInfo(text).LengthInTextElements;

    /// <summary>The cleaned name when it satisfies the rule, otherwise null.</summary>
    public static string? Normalize(string? raw)
    {
        string name = Clean(raw);
        int n = Length(name);
        return n is >= MinLength and <= MaxLength && name.Length <= maxChars ? name : null;
    }

    /// <summary>The cleaned name cut to the longest length the rule allows; null when too little of it is left.</summary>
    public static string? Fit(string? raw)
    {
        string name = Clean(raw);
        if (Length(name) > MaxLength)
        {
            int[] starts = StringInfo.ParseCombiningCharacters(name);
            name = name[..starts[MaxLength]].TrimEnd();
        }
        return Normalize(name);
    }

    /// <summary>The text without its last text element, for a backspace.</summary>
    public static string DropLastElement(string text)
    {
        if (text.Length == 0) return text;
        int[] starts = StringInfo.ParseCombiningCharacters(text);
        return text[..starts[^1]];
    }
}
