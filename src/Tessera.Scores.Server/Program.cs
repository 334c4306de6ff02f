/*
 * Runs the score server's command line: serve the boards, seed them with made-up players, or
 * remove one device's entry. Main loads the settings, has Command.Parse lay the options over them,
 * opens the store they name and runs the verb against it. Serve holds the web application until
 * shutdown, and Seeder makes the players for a seed. The exit code is 2 for a command line that
 * does not parse, and 1 when the store cannot be opened, the address cannot be used or there was
 * no entry to remove.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;
using Tessera.Scores.Redis;

namespace Tessera.Scores.Server;

internal static class Program
{
    public const string Usage = """
        usage: tessera-scores serve [--urls URL] [--store sqlite|redis] [--db PATH] [--redis HOST:PORT]
               tessera-scores seed --players N [--game G] [--store sqlite|redis] [--db PATH] [--redis HOST:PORT]
               tessera-scores remove --game G --device D [--store sqlite|redis] [--db PATH] [--redis HOST:PORT]
        Settings come from tessera-scores.settings.json beside the program and TESSERA_SCORES_* variables; options win.
        """;

    /// <summary>Serves until the process is told to stop; an address it cannot listen on is one line on <paramref name="error"/> and exit code 1.</summary>
    internal static async Task<int> Serve(ScoreServerSettings settings, IScoreStore store, TextWriter error)
    {
        await using WebApplication app = ScoreServer.Create(settings, store, settings.Urls);
        try
        {
            // Starting binds the address, so a bad or occupied one shows up here. Only the start
            // is inside the try: a failure after it is not reported as a listening problem.
            await app.StartAsync();
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or UriFormatException)
        {
            error.WriteLine($"tessera-scores: cannot listen on {settings.Urls}: {e.Message}");
            return 1;
        }
        await app.WaitForShutdownAsync();
        return 0;
    }

    private static async Task<int> Main(string[] args)
    {
        Engine.Diagnostics.Log.ToConsole = true;
        // Loaded before parsing, since Parse starts from these settings and checks --game against
        // their list of games.
        ScoreServerSettings settings = ScoreServerSettings.Load(Path.Combine(AppContext.BaseDirectory, ScoreServerSettings.FileName));
        Command? command = Command.Parse(args, settings, out string error);
        if (command == null)
        {
            Console.Error.WriteLine($"tessera-scores: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        settings = command.Settings;
        IScoreStore store;
        try
        {
            // Any value other than "redis" opens SQLite.
            store = settings.Store == "redis" ? new RedisScoreStore(settings.Redis) : new SqliteScoreStore(settings.Db);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or StackExchange.Redis.RedisException)
        {
            Console.Error.WriteLine($"tessera-scores: cannot open the {settings.Store} store: {e.Message}");
            return 1;
        }
        using (store)
        {
            switch (command.Verb)
            {
                case "serve":
                    // The Redis store is built even when its server is down, because it connects
                    // with AbortOnConnectFail off. A failed ping is therefore only a warning, and
                    // serving starts anyway.
                    if (!await store.PingAsync()) Console.Error.WriteLine($"tessera-scores: the {settings.Store} store does not answer yet; /healthz says so until it does");
                    // Awaited here rather than handed back as a task, so the enclosing using
                    // disposes the store only after the web application has stopped.
                    return await Serve(settings, store, Console.Error);
                case "seed":
                    // Without --game every game in the settings is seeded, each with the full
                    // number of players.
                    foreach (string game in command.Game == null ? settings.Games : [command.Game])
                    {
                        await store.SeedAsync(game, Seeder.Players(command.Players, game));
                        Console.WriteLine($"seeded {command.Players} players on {game}");
                    }
                    return 0;
                // Only remove is left, as Parse lets no other verb through. It also insists on
                // both --game and --device, which is why neither can be null here.
                default:
                    bool removed = await store.RemoveAsync(command.Game!, command.Device!);
                    Console.WriteLine(removed ? $"removed {command.Device} from {command.Game}" : $"{command.Device} has no entry on {command.Game}");
                    return removed ? 0 : 1;
            }
        }
    }
}

/// <summary>What the command line asked for, over the settings.</summary>
internal sealed record Command(string Verb, ScoreServerSettings Settings, int Players, string? Game, string? Device)
{
    /// <summary>
    /// Returns null exactly when error is not empty. Each option makes a new record through "with",
    /// so the caller's settings stay as they were and a repeated option takes its last value.
    /// </summary>
    public static Command? Parse(IReadOnlyList<string> args, ScoreServerSettings settings, out string error)
    {
        error = "";
        if (args.Count == 0 || args[0] is not ("serve" or "seed" or "remove"))
        {
            error = args.Count == 0 ? "say serve, seed or remove" : $"unknown command '{args[0]}'";
            return null;
        }
        // Zero players stands for "not given": --players accepts nothing below 1, so the check
        // after the loop can tell the two apart.
        var c = new Command(args[0], settings, 0, null, null);
        // Options come in pairs of name and value, hence the step of 2: in "seed --players 50" the
        // name is at 1 and its value at 2.
        for (int k = 1; k < args.Count; k += 2)
        {
            string a = args[k];
            bool known = a is "--urls" or "--store" or "--db" or "--redis"
                || (c.Verb == "seed" && a is "--players" or "--game")
                || (c.Verb == "remove" && a is "--game" or "--device");
            if (!known)
            {
                error = $"unknown option '{a}' for {c.Verb}";
                return null;
            }
            if (k + 1 >= args.Count || args[k + 1].Length == 0)
            {
                error = $"{a} needs a value";
                return null;
            }
            string v = args[k + 1];
            switch (a)
            {
                case "--urls":
                    c = c with { Settings = c.Settings with { Urls = v } };
                    break;
                case "--store":
                    if (v is not ("sqlite" or "redis"))
                    {
                        error = $"--store wants sqlite or redis, not '{v}'";
                        return null;
                    }
                    c = c with { Settings = c.Settings with { Store = v } };
                    break;
                case "--db":
                    c = c with { Settings = c.Settings with { Db = v } };
                    break;
                case "--redis":
                    c = c with { Settings = c.Settings with { Redis = v } };
                    break;
                case "--players":
                    // NumberStyles.None takes digits alone, so "+5", "1,000" and " 5" are refused,
                    // as is a number too large for an int.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = $"--players wants a whole number of at least 1, not '{v}'";
                        return null;
                    }
                    c = c with { Players = n };
                    break;
                case "--game":
                    if (!settings.Games.Contains(v))
                    {
                        error = $"--game wants one of {string.Join(", ", settings.Games)}, not '{v}'";
                        return null;
                    }
                    c = c with { Game = v };
                    break;
                // Only --device gets here; the check for known options has already turned away
                // everything without a case above.
                default:
                    c = c with { Device = v };
                    break;
            }
        }
        if (c.Verb == "seed" && c.Players == 0) error = "seed needs --players N";
        else if (c.Verb == "remove" && (c.Game == null || c.Device == null)) error = "remove needs --game G and --device D";
        return error.Length == 0 ? c : null;
    }
}

/// <summary>Made-up players for load tests: devices "seed0000001" and up, so a load script can pick them at random.</summary>
internal static class Seeder
{
    /// <summary>
    /// Each player uses two draws in a fixed order, score then time. A larger count for the same
    /// game therefore begins with the same players as a smaller one, while an added or reordered
    /// draw would change them.
    /// </summary>
    public static SeedPlayer[] Players(int count, string game)
    {
        // The same players for the same game every time: a second seed changes nothing.
        var random = new Random(game.Aggregate(17, (h, ch) => unchecked(h * 31 + ch)));
        var players = new SeedPlayer[count];
        for (int k = 0; k < count; k++)
        {
            // Most players score little, a few a lot, as on a real board.
            int score = (int)Math.Min(200_000, -Math.Log(1 - random.NextDouble()) * 3000);
            players[k] = new SeedPlayer($"seed{k + 1:D7}", $"Player{k + 1}", Math.Max(1, score), random.Next(0, 30_000_000));
        }
        return players;
    }
}
