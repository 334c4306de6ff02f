using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Storage;

/// <summary>The file behind a store. It is never overwritten while it holds bytes the store could not read or
/// parse and has not yet copied aside, so a bad or locked file cannot be replaced by an empty table.</summary>
internal sealed class StoreFile
{
    private readonly string path;
    private bool unreadable;
    private byte[]? uncopied;
    private bool writeFailureLogged;

    public StoreFile(string path)
    {
        this.path = path;
    }

    public string Path => path;

    /// <summary>The file's bytes, or null when it is missing or cannot be read (logged).</summary>
    public byte[]? Read()
    {
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = true;
            Log.Error($"Cannot read {path} ({e.Message}); starting empty and keeping the file until it can be copied aside");
            return null;
        }
    }

    /// <summary>Copies bytes that did not parse beside the file and logs one line with the problem.</summary>
    public void KeepBad(byte[] bytes, string problem)
    {
        try
        {
            string copy = AtomicFile.KeepBadCopy(path, bytes);
            Log.Warn($"{path}: {problem}; its text is kept in {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            uncopied = bytes;
            Log.Error($"{path}: {problem}; cannot keep a copy ({e.Message}), so the file will not be overwritten");
        }
    }

    /// <summary>Replaces the file with the text in UTF-8, as <see cref="Write(ReadOnlySpan{byte})"/>.</summary>
    public void Write(string text) => Write(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Replaces the file atomically; a failure is logged and leaves the file as it was.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (!SafeToOverwrite()) return;
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk fails every flush; one line a run says it, the rest would only fill the log.
            if (writeFailureLogged) return;
            writeFailureLogged = true;
            Log.Error($"Cannot write {path}: {e.Message} (further failures of this file are not logged this run)");
        }
    }

    private bool SafeToOverwrite()
    {
        if (unreadable)
        {
            try
            {
                uncopied = File.Exists(path) ? File.ReadAllBytes(path) : null;
                unreadable = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Not writing {path}: it still cannot be read ({e.Message}) and its contents would be lost");
                return false;
            }
        }
        if (uncopied == null) return true;
        try
        {
            string copy = AtomicFile.KeepBadCopy(path, uncopied);
            Log.Info($"Kept the earlier contents of {path} in {copy}");
            uncopied = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Not writing {path}: cannot keep a copy of its earlier contents ({e.Message})");
            return false;
        }
    }
}
