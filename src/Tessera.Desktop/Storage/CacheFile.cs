using System.Diagnostics.CodeAnalysis;
using System.IO.Hashing;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Storage;

/// <summary>
/// A file of work that can always be done again (the drawn art, the mixed sounds), kept so a later start can
/// skip it. It carries the key of what made it, so another build's file is simply made afresh, and a hash of
/// its bytes, so a damaged one is never used.
/// </summary>
internal static class CacheFile
{
    private static ReadOnlySpan<byte> Magic => "TSC1"u8;

    /// <summary>The file's contents when it exists, was made under <paramref name="key"/> and is whole.</summary>
    public static bool TryRead<T>(string path, string key, Func<BinaryReader, T> read, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16);
            using var hashed = new HashingStream(file);
            using var reader = new BinaryReader(hashed);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || reader.ReadString() != key) return false;
            T contents = read(reader);
            ulong hash = hashed.Hash;
            if (reader.ReadUInt64() != hash || file.Position != file.Length) throw new InvalidDataException("its hash does not match");
            value = contents;
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or OverflowException)
        {
            Log.Warn($"Cache file {path} is unusable ({e.Message}); making it again");
            return false;
        }
    }

    /// <summary>Writes the file whole under a temporary name, then puts it in place; a failure is logged and costs only the next start.</summary>
    public static void Write(string path, string key, Action<BinaryWriter> write)
    {
        // One temporary name, so a write cut short by a kill is replaced by the next one; a second writer at the
        // same moment finds it locked and gives up.
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1 << 16))
            using (var hashed = new HashingStream(file))
            using (var writer = new BinaryWriter(hashed))
            {
                writer.Write(Magic);
                writer.Write(key);
                write(writer);
                writer.Flush();
                writer.Write(hashed.Hash);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Cannot keep cache file {path}: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                // Left behind, for the next write to replace.
            }
        }
    }

    private static readonly List<Task> writing = new();

    /// <summary>Writes the file on a pool thread; <see cref="FinishWrites"/> waits for it.</summary>
    public static void WriteLater(string path, string key, Action<BinaryWriter> write)
    {
        lock (writing) writing.Add(Task.Run(() => Write(path, key, write)));
    }

    /// <summary>Waits (a few seconds at most) for the files still being written, so a short run does not leave one half made.</summary>
    public static void FinishWrites()
    {
        Task[] pending;
        lock (writing)
        {
            pending = writing.ToArray();
            writing.Clear();
        }
        Task.WaitAll(pending, TimeSpan.FromSeconds(5));
    }

    /// <summary>A key naming the builds of the assemblies that hold these types: any change to their code makes the file anew.</summary>
    public static string BuildKey(string what, params Type[] types) =>
        what + " " + string.Join(' ', types.Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N")));

    /// <summary>A count read from the file, checked against what is left of it, so a damaged count cannot ask for a huge array.</summary>
    public static int ReadCount(BinaryReader reader, int bytesEach)
    {
        int n = reader.ReadInt32();
        Stream s = reader.BaseStream;
        if (n < 0 || (long)n * bytesEach > s.Length - s.Position) throw new InvalidDataException($"a count of {n} is more than the file holds");
        return n;
    }

    /// <summary>Hashes every byte that passes through, read or written.</summary>
    private sealed class HashingStream(Stream inner) : Stream
    {
        private readonly XxHash3 hash = new();

        public ulong Hash => hash.GetCurrentHashAsUInt64();

        public override bool CanRead => inner.CanRead;

        public override bool CanSeek => false;

        public override bool CanWrite => inner.CanWrite;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            hash.Append(buffer[..n]);
            return n;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            hash.Append(buffer);
            inner.Write(buffer);
        }

        public override void Flush() => inner.Flush();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
