namespace Tessera.Engine.Storage;

/// <summary>
/// Held for the life of the process so a second copy cannot run on the same data folder: every flush writes the
/// whole preference file, and two writers would erase each other's games. The system drops the lock when the
/// process dies, so a lock file left behind never blocks a start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tessera.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock, or null with <paramref name="problem"/> saying why it cannot be had.</summary>
    public static DataFolderLock? TryAcquire(DataFolder folder, out string problem)
    {
        string path = folder.PathOf(FileName);
        problem = "";
        try
        {
            // FileShare.None takes an exclusive advisory lock on the open file.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            WriteOwner(stream);
            return new DataFolderLock(stream);
        }
        catch (IOException)
        {
            problem = $"the data folder {folder.Root} is in use by another copy of Tessera (lock {path})";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"cannot lock the data folder {folder.Root}: {e.Message}";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();

    /// <summary>The process id in the file, for whoever looks; the lock holds without it (a full disk cannot stop a start).</summary>
    private static void WriteOwner(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            using (var w = new StreamWriter(stream, leaveOpen: true)) w.Write(Environment.ProcessId);
            stream.Flush();
        }
        catch (IOException)
        {
            // The file stays empty; the lock is the open handle, not its text.
        }
    }
}
