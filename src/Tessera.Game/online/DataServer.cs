using Tessera.Engine.Diagnostics;

namespace Tessera.Game.Online;

/// <summary>The way every screen asks the score service for the leaderboard; no service is connected in this build yet.</summary>
public static class DataServer
{
    /// <summary>Asks for the leaderboard (kind 2 from the buttons).</summary>
    public static void Request(int kind) => Log.Info($"Leaderboard requested (kind {kind}); the score service is not connected in this build");
}
