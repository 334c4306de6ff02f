namespace Tessera.Game.Online;

/// <summary>
/// Where the score service is, as the host knows it: <see cref="Ready"/> with its base address (scheme, host, port), or
/// <see cref="Off"/> when there is none. The host may set it from any thread; the game reads it at each request.
/// </summary>
public static class ScoreServiceAddress
{
    private static volatile string? current;

    /// <summary>The base address, or null while there is none.</summary>
    public static string? Current => current;

    public static void Ready(string baseAddress) => current = baseAddress;

    public static void Off() => current = null;
}
