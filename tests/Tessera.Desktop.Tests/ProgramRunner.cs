using System.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>Runs the built program as a child process with a script on standard input.</summary>
internal static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The program built next to the tests, optionally behind a wrapper (xvfb-run).</summary>
    public static Result Run(string? wrapper, IReadOnlyList<string> wrapperArgs, IReadOnlyList<string> args, string stdin, TimeSpan timeout)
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
        command.AddRange(ProgramCommand());
        command.AddRange(args);
        start.FileName = command[0];
        foreach (string a in command.Skip(1)) start.ArgumentList.Add(a);
        start.Environment.TryAdd("LP_NUM_THREADS", "2");
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        process.StandardInput.Write(stdin);
        process.StandardInput.Close();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"tessera did not finish within {timeout.TotalSeconds} s\n{errors.Result}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    public static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static IEnumerable<string> ProgramCommand()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "tessera.dll");
        Assert.True(File.Exists(dll), $"tessera.dll is not next to the tests in {AppContext.BaseDirectory}");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? FindOnPath("dotnet") ?? "dotnet";
        return [dotnet, dll];
    }
}
