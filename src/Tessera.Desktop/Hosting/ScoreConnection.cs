using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Online;
using Tessera.Scores;

namespace Tessera.Desktop.Hosting;

/// <summary>Picks this run's score service, tells the game its address and returns the handler that reaches it (null: the network).</summary>
internal static class ScoreConnection
{
    public static HttpMessageHandler? Open(HostOptions options, DataFolder data)
    {
        GameSettings settings = GameSettings.Current;
        // Headless runs stay off the network unless asked: scripted runs must not depend on a server.
        string service = options.Scores ?? (options.Headless ? GameSettings.NoScores : settings.ScoreService);
        if (service == GameSettings.EmbeddedScores)
        {
            var embedded = new EmbeddedScores(data.PathOf("scores.db"), new SocketsHttpHandler());
            ScoreServiceAddress.Ready(embedded.Address.ToString());
            return embedded;
        }
        if (service == GameSettings.NoScores)
        {
            Log.Info("Score service off");
            ScoreServiceAddress.Off();
        }
        else ScoreServiceAddress.Ready(service);
        return null;
    }
}
