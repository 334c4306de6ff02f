using Tessera.Game.Core;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Tests;

/// <summary>A board on which one more move ends the game, and the steps from there to the result panel.</summary>
public static class GameOverFixture
{
    /// <summary>Both diagonals empty, everything else filled: every line keeps a hole after one single is placed,
    /// and the centre 2 x 2 is the largest empty area, so a 3 x 3 never fits.</summary>
    public static string[] Crossed(int n) =>
        Enumerable.Range(0, n)
            .Select(r => new string(Enumerable.Range(0, n).Select(j => j == r || j == n - 1 - r ? '.' : (char)('0' + ((r + j) % 6))).ToArray()))
            .ToArray();

    public const int Single = 28;
    public const int Square3 = 29;

    /// <summary>Starts the mode with the stored best and running score given, lays the crossed board with a single and
    /// a 3 x 3 in the tray and saves the game, so the saved record exists until the game ends.</summary>
    public static void PrepareStuckGame(this TestHost host, int mode, int best, int score)
    {
        host.StartMode(mode);
        Manager m = Manager.instance!;
        host.Engine.Prefs.SetInt(Data.KEY_BEST_SCORE, best);
        host.Engine.Prefs.Flush();
        m.bestScore = best;
        m.score = score;
        m.isHighScore = false;
        host.SetBoard(Crossed(Data.MATRIX_N));
        host.SetTray(Single, Square3);
        m.SaveGameData();
    }

    /// <summary>Places the single in the bottom-left hole; the 3 x 3 left in the tray fits nowhere.</summary>
    public static void PlayLastMove(this TestHost host) => host.Run("drag 0 0 0", "wait 0.5");

    /// <summary>Steps frame by frame until the condition holds; the time it took, or fails after the limit.</summary>
    public static double WaitUntil(this TestHost host, Func<bool> condition, double limit = 10)
    {
        double start = host.Engine.Clock.RealTime;
        while (!condition())
        {
            Assert.True(host.Engine.Clock.RealTime - start < limit, "condition not met in " + limit + " s");
            host.Run("wait 0.0167");
        }
        return host.Engine.Clock.RealTime - start;
    }

    /// <summary>Declines the second chance and waits for the game-over panel; returns the time the "over" sound played.</summary>
    public static double DeclineAndReachPanel(this TestHost host)
    {
        host.Run("click saveme_no");
        double over = SoundManager.Played.Last(s => s.Name == "over").Time;
        host.WaitUntil(() => GameOver.instance!.IsOpen);
        return over;
    }

    public static string[] OpenScreens(this TestHost host) =>
        host.Dump().GetProperty("screen").GetProperty("open").EnumerateArray().Select(e => e.GetString()!).ToArray();

    public static int InterstitialRequests(this TestHost host) => host.Dump().GetProperty("interstitialRequests").GetInt32();
}
