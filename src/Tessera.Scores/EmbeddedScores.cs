using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Tessera.Engine.Diagnostics;

namespace Tessera.Scores;

/// <summary>
/// The score server inside the game's own process, on loopback only. It starts on the first request that goes to its
/// address, on a pool thread, so a player who never opens the leaderboard pays nothing for it.
/// </summary>
public sealed class EmbeddedScores : DelegatingHandler
{
    private readonly string dbPath;
    private readonly Lock gate = new();
    private Task<Uri>? starting;
    // A plain delegate, so that loading this class loads none of the web stack before the first request.
    private Func<Task>? stop;
    private IScoreStore? store;

    public EmbeddedScores(string dbPath, HttpMessageHandler inner)
        : base(inner)
    {
        this.dbPath = dbPath;
        // A free port now, so the game has its address from the first frame; the server takes it when first asked.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/");
        probe.Stop();
    }

    /// <summary>The base address to give the game.</summary>
    public Uri Address { get; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Uri? uri = request.RequestUri;
        if (uri != null && uri.IsAbsoluteUri && uri.Scheme == Address.Scheme && uri.Authority == Address.Authority)
        {
            Uri actual;
            try
            {
                actual = await Start().WaitAsync(cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                throw new HttpRequestException($"the built-in score server did not start: {e.Message}", e);
            }
            if (actual != Address) request.RequestUri = new UriBuilder(uri) { Port = actual.Port }.Uri;
        }
        return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
    }

    private Task<Uri> Start()
    {
        lock (gate)
        {
            // A failed start is tried again on the next request.
            if (starting == null || starting.IsFaulted) starting = Task.Run(Run);
            return starting;
        }
    }

    private async Task<Uri> Run()
    {
        store ??= new SqliteScoreStore(dbPath);
        var settings = new ScoreServerSettings();
        WebApplication web = ScoreServer.Create(settings, store, Address.GetLeftPart(UriPartial.Authority), new EngineLogProvider());
        try
        {
            await web.StartAsync().ConfigureAwait(false);
        }
        catch (IOException)
        {
            // Someone took the port since it was probed: take any free one; requests are sent there instead.
            await web.DisposeAsync().ConfigureAwait(false);
            web = ScoreServer.Create(settings, store, "http://127.0.0.1:0", new EngineLogProvider());
            await web.StartAsync().ConfigureAwait(false);
        }
        stop = async () =>
        {
            await web.StopAsync().ConfigureAwait(false);
            await web.DisposeAsync().ConfigureAwait(false);
        };
        var actual = new Uri(ScoreServer.Addresses(web).First());
        Log.Info($"Built-in score server on {actual} with {dbPath}");
        return new Uri($"http://127.0.0.1:{actual.Port}/");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Task<Uri>? s;
            lock (gate) s = starting;
            try
            {
                s?.Wait(TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
                // It never ran; nothing to stop.
            }
            stop?.Invoke().Wait(TimeSpan.FromSeconds(3));
            store?.Dispose();
        }
        base.Dispose(disposing);
    }
}
