namespace Tessera.Game.Online;

/// <summary>
/// Where the score service is, as the host knows it. The host sets it from any thread: <see cref="Starting"/> while the
/// built-in server comes up, <see cref="Ready"/> with its base address (scheme, host, port), <see cref="Off"/> when there is none.
/// The game reads it at each request; nothing here is stored.
/// </summary>
public static class ScoreServiceAddress
{
    private static readonly object gate = new();
    private static readonly ManualResetEventSlim settled = new(true);
    private static string? current;
    private static bool starting;

    /// <summary>The base address, or null while there is none.</summary>
    public static string? Current
    {
        get
        {
            lock (gate) return current;
        }
    }

    /// <summary>The address is not known yet but will be: requests wait for it.</summary>
    public static bool IsStarting
    {
        get
        {
            lock (gate) return starting;
        }
    }

    public static void Starting()
    {
        lock (gate)
        {
            current = null;
            starting = true;
            settled.Reset();
        }
    }

    public static void Ready(string baseAddress)
    {
        lock (gate)
        {
            current = baseAddress;
            starting = false;
            settled.Set();
        }
    }

    public static void Off()
    {
        lock (gate)
        {
            current = null;
            starting = false;
            settled.Set();
        }
    }

    /// <summary>Blocks until the address is settled or <paramref name="max"/> has passed (scripted runs waiting on the network).</summary>
    public static bool WaitSettled(TimeSpan max) => settled.Wait(max);
}
