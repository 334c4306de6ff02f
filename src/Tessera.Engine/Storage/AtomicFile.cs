using System.Text;

namespace Tessera.Engine.Storage;

/// <summary>File writes that leave either the old file or the new one, never a torn mix.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes UTF-8 text (no byte order mark). Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be written; the old file is then untouched.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, utf8.GetBytes(text));

    /// <summary>Writes a temporary file beside <paramref name="path"/>, forces it to disk, then renames it over
    /// the real one. Creates the folder when missing. Throws as <see cref="WriteAllText"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null) Directory.CreateDirectory(folder);
        string temp = full + ".tmp";
        try
        {
            // Whatever holds the temporary name (a leftover, a folder, a link that would lead the write elsewhere) goes first.
            ClearName(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>How many copies of bad bytes are kept beside one file; older ones are removed.</summary>
    public const int BadCopiesKept = 5;

    /// <summary>Keeps a copy of bytes that could not be used under "name.bad", then "name.bad.1", "name.bad.2"...
    /// (each new copy takes the next number); never overwrites one, reuses one that already holds the same bytes (a
    /// bad file read on every launch gives one copy), and keeps the newest <see cref="BadCopiesKept"/>. Returns the
    /// copy's path; throws as <see cref="WriteAllText"/>.</summary>
    public static string KeepBadCopy(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        List<(int Number, string Path)> copies = BadCopies(full);
        foreach ((int _, string copy) in copies)
        {
            if (SameBytes(copy, bytes)) return copy;
        }
        string temp = full + ".bad.tmp";
        WriteAllBytes(temp, bytes);
        try
        {
            for (int n = copies.Count == 0 ? 0 : copies[^1].Number + 1; ; n++)
            {
                string copy = n == 0 ? full + ".bad" : $"{full}.bad.{n}";
                if (File.Exists(copy) || Directory.Exists(copy)) continue;
                try
                {
                    // No overwrite: a copy that appeared since the check is kept and the next number is tried.
                    File.Move(temp, copy, overwrite: false);
                    copies.Add((n, copy));
                    for (int k = 0; k < copies.Count - BadCopiesKept; k++) TryDelete(copies[k].Path);
                    return copy;
                }
                catch (IOException) when (File.Exists(copy))
                {
                    // Another writer took this name first.
                }
            }
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>The existing "name.bad" (number 0) and "name.bad.N" files, by number.</summary>
    private static List<(int Number, string Path)> BadCopies(string full)
    {
        var found = new List<(int, string)>();
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return found;
        string stem = Path.GetFileName(full) + ".bad";
        foreach (string entry in Directory.EnumerateFiles(folder, stem + "*"))
        {
            string name = Path.GetFileName(entry);
            if (name == stem) found.Add((0, entry));
            else if (name.StartsWith(stem + ".", StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(stem.Length + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0)
                found.Add((n, entry));
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    private static void ClearName(string path)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget == null && Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else if (entry.Exists || entry.LinkTarget != null) File.Delete(path);
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        try
        {
            return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An earlier copy we cannot read is left alone; the new one takes the next number.
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The leftover temporary file is harmless: the next write replaces it.
        }
    }
}
