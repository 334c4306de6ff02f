/*
 * Checks how command-line arguments become a HostOptions value. Most tests call Parse directly:
 * good arguments give the options, bad ones give null and a message in the out parameter. The last
 * test starts the built program through ProgramRunner, to see a refused argument end in usage text
 * and an exit code.
 */
namespace Tessera.Desktop.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The values -7 and - begin with a dash, yet must be read as values of the option before
        // them.
        HostOptions? o = HostOptions.Parse(
            ["--headless", "--dev", "--seed", "-7", "--data-dir", "/tmp/d", "--size", "720x1280", "--script", "-", "--record", "r.txt", "--write-icon", "i.png", "--scores", "https://scores.example/"], out _);

        // The comparison is by value, so an option that lands in the wrong property fails here.
        Assert.Equal(new HostOptions
        {
            Headless = true,
            Dev = true,
            Seed = -7,
            DataDir = "/tmp/d",
            Width = 720,
            Height = 1280,
            SizeGiven = true,
            Script = "-",
            Record = "r.txt",
            WriteIcon = "i.png",
            Scores = "https://scores.example/",
        }, o);
    }

    [Fact]
    public void Defaults_are_a_portrait_window_with_a_seed_picked_later()
    {
        HostOptions o = HostOptions.Parse([], out _)!;

        // SizeGiven tells a default 540x960 from the same size asked for, and a null seed means
        // none was given.
        Assert.Equal((false, false, null, 540, 960, false, null, null), (o.Headless, o.Dev, o.Seed, o.Width, o.Height, o.SizeGiven, o.Script, o.Record));
        Assert.EndsWith("tessera", o.DataDir);
        // Without --data-dir the cache is the user's (XDG); with it, it lives inside the folder given.
        Assert.Equal(Engine.Storage.DataFolder.DefaultCache(), o.CacheDir);
    }

    /// <summary>
    /// Each row is split at its spaces, so no argument here can contain one. 99999999999 is a whole
    /// number but too large for an int.
    /// </summary>
    [Theory]
    [InlineData("--fast", "unknown argument")]
    [InlineData("--seed", "needs a value")]
    [InlineData("--seed x", "whole number")]
    [InlineData("--seed 99999999999", "whole number")]
    [InlineData("--size 540", "WIDTHxHEIGHT")]
    [InlineData("--size 540x", "WIDTHxHEIGHT")]
    [InlineData("--size -540x960", "WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "WIDTHxHEIGHT")]
    [InlineData("--data-dir", "needs a value")]
    [InlineData("--headless extra", "unknown argument")]
    [InlineData("--scores http://scores.example/", "on this machine")]
    [InlineData("--scores online", "embedded, off")]
    public void Bad_arguments_say_what_is_wrong(string line, string message)
    {
        HostOptions? o = HostOptions.Parse(line.Split(' '), out string error);

        Assert.Null(o);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_bad_argument_prints_usage_and_exits_2()
    {
        ProgramRunner.Result run = ProgramRunner.Run(null, [], ["--size", "big"], "", TimeSpan.FromSeconds(60));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage: tessera", run.Errors);
    }
}
