using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tessera.Scores;

/// <summary>The score service over HTTP: one GET that reports and answers the board, and a health check.</summary>
public static class ScoreServer
{
    // Seconds on the board's clock count from here; with 29 bits they last until 2042.
    private static readonly DateTimeOffset epoch = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public const long MaxReached = (1L << 29) - 1;

    /// <summary>A web application serving the store on the addresses (';'-separated), logging to the provider or else the console; the caller starts and disposes it.</summary>
    public static WebApplication Create(ScoreServerSettings settings, IScoreStore store, string urls, ILoggerProvider? logging = null, TimeProvider? time = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.WebHost.UseUrls(urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        builder.Logging.ClearProviders();
        if (logging != null) builder.Logging.AddProvider(logging);
        else builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start comes back to the caller as an exception, which says it in one line; not also as a logged stack.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ScoresJson.Default));
        builder.Services.AddRateLimiter(o =>
        {
            o.GlobalLimiter = Limiter(settings);
            o.OnRejected = (context, cancel) =>
            {
                HttpResponse r = context.HttpContext.Response;
                r.StatusCode = StatusCodes.Status429TooManyRequests;
                r.Headers.RetryAfter = "60";
                return new ValueTask(r.WriteAsJsonAsync(new Problem("too many requests; try again in a minute"), ScoresJson.Default.Problem, cancellationToken: cancel));
            };
        });

        WebApplication app = builder.Build();
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tessera.Scores");
        var games = new HashSet<string>(settings.Games, StringComparer.Ordinal);
        int cap = Math.Min(settings.MaxScore, store.MaxScore);
        TimeProvider clock = time ?? TimeProvider.System;

        app.Use((context, next) =>
        {
            // Every answer is one player's view at one moment: no proxy or browser may keep it.
            context.Response.Headers.CacheControl = "no-store";
            return next(context);
        });
        // Behind a proxy every request comes from the proxy: believe its X-Forwarded-For (loopback proxies always, others when listed).
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
        foreach (System.Net.IPAddress proxy in settings.TrustedProxies) forwarded.KnownProxies.Add(proxy);
        app.UseForwardedHeaders(forwarded);
        app.UseRateLimiter();

        app.MapGet(ScoreQuery.Path, async (HttpContext context) =>
        {
            ScoreQuery? q = ScoreQuery.Parse(context.Request.Query, games, out string reason);
            if (q == null) return Results.Json(new Problem(reason), ScoresJson.Default.Problem, statusCode: StatusCodes.Status400BadRequest);
            int score = q.Score;
            if (score > cap)
            {
                log.LogWarning("Best {Score} for {Game} from device {Device} is above the cap {Cap}; not recorded", score, q.Game, q.Device, cap);
                score = 0;
            }
            long reached = Math.Clamp((long)(clock.GetUtcNow() - epoch).TotalSeconds, 0, MaxReached);
            try
            {
                Standing s = await store.ReportAsync(new Report(q.Game, q.Device, q.Name, score, reached, q.Around), context.RequestAborted);
                return Results.Json(ScoreAnswer.From(s, q.Avt), ScoresJson.Default.ScoreAnswer);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError("The score store failed: {Message}", e.Message);
                return Results.Json(new Problem("the score store is unavailable"), ScoresJson.Default.Problem, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });
        app.MapGet("/healthz", async (HttpContext context) =>
        {
            bool ok;
            try
            {
                ok = await store.PingAsync(context.RequestAborted);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError("Health check: the score store failed: {Message}", e.Message);
                ok = false;
            }
            return Results.Json(new Health(ok ? "ok" : "store unavailable"), ScoresJson.Default.Health, statusCode: ok ? 200 : 503);
        });
        return app;
    }

    /// <summary>The addresses a started application listens on.</summary>
    public static IReadOnlyList<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    // One window per address and one per device, both per minute; the health check is never limited.
    private static PartitionedRateLimiter<HttpContext> Limiter(ScoreServerSettings settings)
    {
        PartitionedRateLimiter<HttpContext> byIp = PartitionedRateLimiter.Create<HttpContext, string>(c =>
            settings.PerIpPerMinute == 0 || c.Request.Path != ScoreQuery.Path
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetFixedWindowLimiter(c.Connection.RemoteIpAddress?.ToString() ?? "", _ => Window(settings.PerIpPerMinute)));
        PartitionedRateLimiter<HttpContext> byDevice = PartitionedRateLimiter.Create<HttpContext, string>(c =>
        {
            string device = c.Request.Query["ime"].ToString();
            return settings.PerDevicePerMinute == 0 || c.Request.Path != ScoreQuery.Path
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetFixedWindowLimiter(device.Length <= 64 ? device : device[..64], _ => Window(settings.PerDevicePerMinute));
        });
        // Device first: the chain stops at the first refusal, and the middleware asks twice when refused, so a device over
        // its limit must not use up its address's permits (and with them its neighbours' behind the same address).
        return PartitionedRateLimiter.CreateChained(byDevice, byIp);
    }

    private static FixedWindowRateLimiterOptions Window(int permits) =>
        new() { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0, AutoReplenishment = true };
}
