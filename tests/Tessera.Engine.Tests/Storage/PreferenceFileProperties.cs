using CsCheck;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

public sealed class PreferenceFileProperties : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    // The separators, the escape, line breaks and a few letters, so that generated text hits every path of the reader.
    private static readonly Gen<string> awkwardText = Gen.String[Gen.Char[" ;:\\\r\n\tabcSystem.Int32éü✓"], 0, 24];

    // The three types the game writes.
    private static readonly Gen<object> value = Gen.OneOf(
        Gen.Int.Select(i => (object)i),
        Gen.Bool.Select(b => (object)b),
        awkwardText.Select(s => (object)s));

    private string NewPath() => temp.PathOf(Guid.NewGuid().ToString("N") + ".txt");

    [Fact]
    public void AnyTableWrittenReadsBackEqual()
    {
        Gen.Dictionary(awkwardText, value)[0, 12].Sample(table =>
        {
            string path = NewPath();
            var store = new FilePreferenceStore(path);
            foreach ((string k, object v) in table)
            {
                switch (v)
                {
                    case int i: store.SetInt(k, i); break;
                    case bool b: store.SetBool(k, b); break;
                    default: store.SetString(k, (string)v); break;
                }
            }
            store.Flush();

            IReadOnlyDictionary<string, object> back = new FilePreferenceStore(path).Snapshot();
            Assert.Equal(table.OrderBy(e => e.Key, StringComparer.Ordinal), back.OrderBy(e => e.Key, StringComparer.Ordinal));
            Assert.False(File.Exists(path + ".bad"));
        }, iter: 300);
    }

    [Fact]
    public void AnyBytesReadWithoutAnExceptionAndWhatIsDroppedIsKeptAside()
    {
        Gen<byte[]> text = awkwardText.Array[0, 6].Select(parts => System.Text.Encoding.UTF8.GetBytes(string.Join("", parts)));
        // Entries that look right, with values and type names drawn to be good or bad, a few keys repeated.
        Gen<string> entry = Gen.Select(Gen.Char["abc"], Gen.OneOf("12", "-3", "True", "x", "1.5", "NaN", "9000000000", "", "1e400"),
            Gen.OneOf("System.Int32", "System.Boolean", "System.String", "System.Single", "System.Int64", "System.Double", "System.Decimal"),
            (k, v, t) => $"{k} : {v} : {t}");
        Gen<byte[]> entries = entry.Array[0, 6].Select(e => System.Text.Encoding.UTF8.GetBytes(string.Join(" ; ", e)));
        Gen.OneOf(Gen.Byte.Array[0, 200], text, entries).Sample(bytes =>
        {
            string path = NewPath();
            File.WriteAllBytes(path, bytes);
            var store = new FilePreferenceStore(path);
            IReadOnlyDictionary<string, object> table = store.Snapshot();
            store.Flush();

            // What was kept is written and read back unchanged; when something was dropped, the bytes are kept aside.
            Assert.Equal(table.OrderBy(e => e.Key, StringComparer.Ordinal), new FilePreferenceStore(path).Snapshot().OrderBy(e => e.Key, StringComparer.Ordinal));
            if (File.Exists(path + ".bad")) Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));
            else Assert.Equal(Entries(bytes), table.Count);
        }, iter: 500);
    }

    /// <summary>How many entries a file holds.</summary>
    private static int Entries(byte[] bytes)
    {
        string s = System.Text.Encoding.UTF8.GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes);
        if (s.EndsWith('\n')) s = s[..^1];
        if (s.EndsWith('\r')) s = s[..^1];
        return s.Split(" ; ", StringSplitOptions.RemoveEmptyEntries).Length;
    }
}
