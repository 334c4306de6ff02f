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
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null) Directory.CreateDirectory(folder);
        string temp = full + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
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

    /// <summary>Keeps a copy of bytes that could not be used under "name.bad", or "name.bad.1", "name.bad.2"...
    /// when earlier copies exist; never overwrites one, and reuses one that already holds the same bytes (a bad
    /// file read on every launch gives one copy). Returns the copy's path; throws as <see cref="WriteAllText"/>.</summary>
    public static string KeepBadCopy(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        string temp = full + ".bad.tmp";
        WriteAllBytes(temp, bytes);
        try
        {
            for (int n = 0; ; n++)
            {
                string copy = n == 0 ? full + ".bad" : $"{full}.bad.{n}";
                if (Directory.Exists(copy)) continue;
                if (File.Exists(copy))
                {
                    if (SameBytes(copy, bytes)) return copy;
                    continue;
                }
                try
                {
                    // No overwrite: a copy that appeared since the check is kept and the next number is tried.
                    File.Move(temp, copy, overwrite: false);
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
