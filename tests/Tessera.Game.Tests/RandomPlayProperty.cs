using System.Globalization;
using CsCheck;
using Tessera.Engine.Scene;
using Tessera.Engine.Storage;
using Tessera.Engine.UI;
using Tessera.Game.Core;
using Tessera.Game.Online;
using Tessera.Game.Persistence;
using Tessera.Game.Scripting;

namespace Tessera.Game.Tests;

/// <summary>A player who presses anything at any moment: no input throws, and whatever is stored loads again.</summary>
public class RandomPlayProperty
{
    private static readonly string[] keyNames = ScriptKeys.All.Select(ScriptKeys.Name).ToArray();

    private static string Seconds(int hundredths) => (hundredths / 100.0).ToString(CultureInfo.InvariantCulture);

    private static string[] Buttons(TestHost host)
    {
        var names = new List<string>();
        foreach (NodeScript s in host.Engine.World.Scripts)
        {
            if (s is UiButton { ScriptName.Length: > 0, Interactable: true } b && b.Node.ActiveInHierarchy && !b.Node.IsDestroyed) names.Add(b.ScriptName);
        }
        return names.Distinct().Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>One step chosen from what is on screen now; every line it gives is a good one.</summary>
    private static string[] Step(TestHost host, Random r)
    {
        int w = host.Engine.Screen.Width;
        int h = host.Engine.Screen.Height;
        string At() => $"{r.Next(w)} {r.Next(h)}";
        string wait = "wait " + Seconds(r.Next(0, 80));
        switch (r.Next(9))
        {
            case 0:
            case 1:
                string[] buttons = Buttons(host);
                return buttons.Length == 0 ? [wait] : ["click " + buttons[r.Next(buttons.Length)], wait];
            case 2:
                return ["key " + keyNames[r.Next(keyNames.Length)], wait];
            case 3:
                // A developer key pressed while a touch is held, the only way they act.
                return ["touch down " + At(), "key " + "TXP"[r.Next(3)], "touch up", wait];
            case 4:
                string device = r.Next(2) == 0 ? "touch" : "mouse";
                return [$"{device} down {At()}", $"{device} move {At()}", "wait " + Seconds(r.Next(0, 30)), $"{device} move {At()}", $"{device} up", wait];
            case 5:
                Manager? m = Manager.instance;
                Block? piece = Cells.instance == null ? null : m?.blocks.Where(b => !b.Node.IsDestroyed).OrderBy(_ => r.Next()).FirstOrDefault();
                return piece == null ? [wait] : [$"drag {piece.idPosInBot} {r.Next(-1, Data.MATRIX_N + 1)} {r.Next(-1, Data.MATRIX_N + 1)}", wait];
            case 6:
                return ["background " + Seconds(r.Next(0, 300)), wait];
            case 7:
                return [r.Next(2) == 0 ? "type Ab 9" : "key backspace", wait];
            default:
                return ["wait " + Seconds(r.Next(0, 400))];
        }
    }

    /// <summary>The network answers at a moment of its own; the comment line stands for it in the script.</summary>
    private static string NetworkEvent(TestAdProvider network, Random r)
    {
        (string Name, Action Raise)[] events =
        [
            ("interstitial loaded", network.LoadInterstitialNow), ("interstitial load failed", network.FailInterstitialLoad),
            ("interstitial closed", network.CloseInterstitial), ("rewarded loaded", network.LoadRewardedNow),
            ("reward", network.Reward), ("rewarded closed", network.CloseRewarded), ("banner loaded", () => network.LoadBanner(true)),
        ];
        (string name, Action raise) = events[r.Next(events.Length)];
        raise();
        return "# network: " + name;
    }

    [Fact]
    public void AnyInputAtAnyMomentKeepsTheGameRunningAndItsSavesLoadable()
    {
        // Kinds of run: a new player who meets the tutorial first, the leaderboard online, an advertising network, a plain one.
        Gen.Select(Gen.Int[1, 1_000_000], Gen.Int[10, 60], Gen.Int[0, 3]).Sample((seed, steps, kind) =>
        {
            using var dir = new PreparedDataDir();
            var random = new Random(seed);
            var played = new List<string> { "wait " + Seconds(random.Next(0, 300)) };
            string Script() => $"seed {seed}, script:\n{string.Join("\n", played)}";
            var network = new TestAdProvider();
            using (var host = new TestHost(seed, dir.Path, kind == 1 ? new FakeScoreService() : null, firstRun: kind == 0, dev: true, ads: kind == 2 ? _ => network : null))
            {
                if (kind == 1) ScoreServiceAddress.Ready("http://scores.test/");
                try
                {
                    host.Run(played[0]);
                    for (int k = 0; k < steps; k++)
                    {
                        string[] lines = Step(host, random);
                        if (kind == 1 && random.Next(4) == 0) lines = [.. lines, "wait net"];
                        if (kind == 2 && random.Next(3) == 0) lines = [NetworkEvent(network, random), .. lines];
                        played.AddRange(lines);
                        host.Run(lines);
                    }
                    host.Run("background 1");
                }
                catch (Exception e)
                {
                    // The lines played so far, to replay the fault in a test.
                    throw new InvalidOperationException(Script(), e);
                }
                ((FilePreferenceStore)host.Engine.Prefs).WaitForWrites();
            }

            // The next start reads the file whole and every game in it passes the loader's rules.
            IReadOnlyDictionary<string, object> stored = new FilePreferenceStore(dir.PrefsPath).Snapshot();
            Assert.True(Directory.GetFiles(dir.Path, "*.bad*").Length == 0, Script());
            foreach ((int mode, string key) in PersistenceKit.GameKeys)
            {
                if (!stored.TryGetValue(key, out object? text) || text is not string { Length: > 0 } record) continue;
                GameData? saved = GameData.Parse(record, out string? problem);
                Assert.True(saved != null, problem + "\n" + Script());
                string? broken = saved.Check(mode == 10 ? 10 : 8, PieceCatalogue.Count);
                Assert.True(broken == null, broken + "\n" + Script());
            }
        }, iter: 40, threads: 1);
    }
}
