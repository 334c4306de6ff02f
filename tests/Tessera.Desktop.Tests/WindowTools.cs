namespace Tessera.Desktop.Tests;

/// <summary>The display tools the window tests need. Without them the tests are skipped on a developer's machine,
/// but fail where TESSERA_WINDOW_TESTS=required says they must run (CI sets it after installing them).</summary>
internal static class WindowTools
{
    public static string Require(string tool, string package)
    {
        string? path = ProgramRunner.FindOnPath(tool);
        if (path != null) return path;
        string message = $"{tool} is not on PATH: install the {package} package (CI does) to run the window tests";
        Assert.False(Environment.GetEnvironmentVariable("TESSERA_WINDOW_TESTS") == "required", message);
        Skip.If(true, message);
        return "";
    }
}
