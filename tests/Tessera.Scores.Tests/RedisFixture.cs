/*
 * Runs one redis-server process for the tests that need it and tells them where it listens. The
 * constructor does not throw when the program is missing or fails to come up; it records the
 * reason in Problem and leaves Endpoint null. Need then turns that into a skipped or a failed
 * test, depending on an environment variable. The collection at the end shares one fixture among
 * the classes marked with its name.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tessera.Scores.Tests;

/// <summary>A throwaway redis-server on a free loopback port, stopped by its process id; absent when redis-server is not installed.</summary>
public sealed class RedisFixture : IDisposable
{
    private readonly Process? process;

    public RedisFixture()
    {
        string? exe = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);
        // Set before the first early return, so Need can still tell a skip from a failure when no
        // server was found.
        Required = Environment.GetEnvironmentVariable("TESSERA_REDIS_TESTS") == "required";
        if (exe == null)
        {
            Problem = "redis-server is not installed";
            return;
        }
        int port = FreePort();
        process = Process.Start(new ProcessStartInfo(exe, ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        if (process == null)
        {
            Problem = "redis-server did not start";
            return;
        }
        // The redirected output has to be read, or the server would block once the pipe is full.
        // The text itself is dropped.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        Endpoint = $"127.0.0.1:{port}";
        // The wait ends when the port accepts a connection, when the process exits, or after 20
        // seconds. The second look at HasExited is needed because an early exit also ends the wait
        // successfully.
        if (!SpinWait.SpinUntil(() => Accepts(port) || process.HasExited, TimeSpan.FromSeconds(20)) || process.HasExited)
        {
            Problem = "redis-server did not come up";
            Endpoint = null;
        }
    }

    /// <summary>HOST:PORT of the server, or null when there is none.</summary>
    public string? Endpoint { get; }

    public string Problem { get; } = "";

    public bool Required { get; }

    /// <summary>Skips the test without a server, or fails it when the tests are required.</summary>
    public string Need()
    {
        if (Endpoint != null) return Endpoint;
        if (Required) Assert.Fail($"TESSERA_REDIS_TESTS=required but {Problem}");
        // Throws, so the return after it is there only to satisfy the compiler.
        Skip.If(true, Problem);
        return "";
    }

    public void Dispose()
    {
        if (process == null) return;
        try
        {
            using Process p = Process.GetProcessById(process.Id);
            // Looking up an id that is no longer running throws ArgumentException, which is why
            // the catch below treats it as done.
            p.Kill();
            p.WaitForExit(5000);
        }
        catch (ArgumentException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    /// <summary>
    /// Port 0 makes the system pick a free port. The listener closes on return, so that
    /// redis-server can bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// A refused connection just means not yet, and the wait in the constructor asks again.
    /// </summary>
    private static bool Accepts(int port)
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}

[CollectionDefinition("redis")]
public sealed class RedisCollection : ICollectionFixture<RedisFixture>;
