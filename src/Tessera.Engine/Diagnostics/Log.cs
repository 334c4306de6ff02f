namespace Tessera.Engine.Diagnostics;

/// <summary>One small logger: console plus an optional log file; tests can read back what was written.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static readonly List<string> recent = new();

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
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(path, append: true) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"Cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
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
            if (recent.Count > 2000) recent.RemoveRange(0, 1000);
            recent.Add(line);
            if (ToConsole)
            {
                if (level == "info") Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            file?.WriteLine($"{level}: {line}");
        }
    }
}
