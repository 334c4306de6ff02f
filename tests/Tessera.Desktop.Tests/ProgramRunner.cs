/*
 * Puts together a command line from an optional wrapper, the program and its arguments, runs it to
 * the end or to the timeout, and returns its exit code and both output streams. Run suits tests
 * whose whole input is known beforehand. ProgramCommand also serves alone, for a test that starts
 * the process itself and talks to it while it runs.
 */
using System.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>Runs the built program as a child process with a script on standard input.</summary>
internal static class ProgramRunner
{
    /// <summary>
    /// After a timeout ExitCode is -1 and the texts hold what was printed until then, so check
    /// TimedOut first.
    /// </summary>
    public sealed record Result(int ExitCode, string Output, string Errors, bool TimedOut);

    /// <summary>
    /// The program built next to the tests, optionally behind a wrapper (xvfb-run); with
    /// <paramref name="includeProgram"/> false the wrapper's arguments start the program themselves.
    /// </summary>
    public static Result Run(string? wrapper, IReadOnlyList<string> wrapperArgs, IReadOnlyList<string> args, string stdin, TimeSpan timeout,
        bool includeProgram = true, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var command = new List<string>();
        if (wrapper != null) command.Add(wrapper);
        command.AddRange(wrapperArgs);
        // Without a wrapper the program is added whatever includeProgram says, since nothing else
        // would start it.
        if (wrapper == null || includeProgram) command.AddRange(ProgramCommand());
        command.AddRange(args);
        start.FileName = command[0];
        foreach (string a in command.Skip(1)) start.ArgumentList.Add(a);
        // TryAdd leaves a value inherited from the test run alone, while the caller's own entries
        // below replace what is there. The variable limits the threads of Mesa's software
        // renderer.
        start.Environment.TryAdd("LP_NUM_THREADS", "2");
        foreach ((string key, string value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        using var process = Process.Start(start)!;
        // Both streams are read from before the input is written: a child that fills an unread
        // pipe would block, and the wait with it.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        process.StandardInput.Write(stdin);
        // Closing the input tells the child that the script has ended.
        process.StandardInput.Close();
        bool finished = process.WaitForExit(timeout);
        if (!finished)
        {
            // The whole tree goes, because behind a wrapper the program is a child of the child
            // and would live on.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        return new Result(finished ? process.ExitCode : -1, output.Result, errors.Result, !finished);
    }

    public static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would make the candidate a bare name, looked up in the current
            // directory.
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The command that starts the built program: the dotnet host and tessera.dll.</summary>
    public static IReadOnlyList<string> ProgramCommand()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "tessera.dll");
        Assert.True(File.Exists(dll), $"tessera.dll is not next to the tests in {AppContext.BaseDirectory}");
        // The SDK sets this variable to the host it runs on, so the program gets the same one as
        // the tests. The bare name at the end leaves the search to the system.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? FindOnPath("dotnet") ?? "dotnet";
        return [dotnet, dll];
    }
}
