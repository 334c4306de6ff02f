namespace Tessera.Engine.Diagnostics;

/// <summary>One small logger: console plus an optional log file; tests can read back what was written. It never
/// throws: a log file that cannot be written is dropped with one line on standard error.</summary>
public static class Log
{
    /// <summary>A log file past this size moves to "name.1" (replacing the older one), so two files at most.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? filePath;
    // Trimmed to the newest half past this many; sized for the most it ever holds, so a line logged from a frame
    // never grows it.
    private const int recentLimit = 2000;
    private static readonly List<string> recent = new(recentLimit + 1);

    /// <summary>When false nothing goes to the console (tests, headless runs that dump to stdout).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Lines written since the last <see cref="ClearRecent"/>, newest last.</summary>
    public static IReadOnlyList<string> Recent
    {
        get { lock (gate) return recent.ToArray(); }
    }

    /// <summary>Also append every line to this file (created if missing).</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseQuietly();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
                file = new StreamWriter(path, append: true) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                CloseQuietly();
                Console.Error.WriteLine($"Cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseQuietly();
    }

    public static void ClearRecent()
    {
        lock (gate) recent.Clear();
    }

    public static void Info(string line) => Write("info", line);

    public static void Warn(string line) => Write("warn", line);

    public static void Error(string line) => Write("error", line);

    private static void Write(string level, string line)
    {
        lock (gate)
        {
            if (recent.Count > recentLimit) recent.RemoveRange(0, recentLimit / 2);
            recent.Add(line);
            try
            {
                if (ToConsole)
                {
                    if (level == "info") Console.Out.WriteLine(line);
                    else Console.Error.WriteLine(line);
                }
            }
            catch (IOException)
            {
                // A closed console (a pipe whose reader went away) is no reason to stop the game.
            }
            if (file == null) return;
            try
            {
                file.WriteLine($"{level}: {line}");
                if (file.BaseStream.CanSeek && file.BaseStream.Length >= MaxFileBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                string path = filePath ?? "";
                CloseQuietly();
                try
                {
                    Console.Error.WriteLine($"Cannot write log file {path} ({e.Message}); logging to it stops for this run");
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private static void Rotate()
    {
        string path = filePath!;
        file!.Dispose();
        file = null;
        File.Move(path, path + ".1", overwrite: true);
        file = new StreamWriter(path, append: true) { AutoFlush = true };
    }

    private static void CloseQuietly()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The buffer is empty (every line is flushed); a failing close loses nothing.
        }
        file = null;
        filePath = null;
    }
}
