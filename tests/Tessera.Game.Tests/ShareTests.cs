/*
 * Checks the share buttons in the menu and on the game-over panel by reading the clipboard text
 * and the toast's state from the snapshot. Script waits are chosen to fall just before and just
 * after the toast's two seconds.
 */
using System.Text;
using System.Text.Json;
using Tessera.Game.UI;

namespace Tessera.Game.Tests;

public class ShareTests
{
    /// <summary>
    /// Takes a new snapshot on each call, so repeated checks follow the toast over time.
    /// </summary>
    private static JsonElement Toast(TestHost host) => host.Dump().GetProperty("screen").GetProperty("toast");

    /// <summary>
    /// The highest of the stored bests wins along with its mode: among 40, 300 and 120 the line
    /// names 300 and Bomb.
    /// </summary>
    [Theory]
    [InlineData("", "My best in Tessera: 0 (Classic)")]
    [InlineData("BEST0808 : 40 : System.Int32 ; BEST0808B : 300 : System.Int32 ; BEST : 120 : System.Int32", "My best in Tessera: 300 (Bomb)")]
    public void The_menu_share_copies_the_best_score_and_its_mode_and_toasts_for_two_seconds(string prefs, string line)
    {
        using var dir = new PreparedDataDir(Encoding.UTF8.GetBytes(prefs));
        using var host = new TestHost(dataDir: dir.Path);
        host.Run("wait 2", "click share", "wait 0.1");

        Assert.Equal(line, host.Platform.ClipboardText);
        Assert.Equal("Copied", Toast(host).GetProperty("text").GetString());
        Assert.True(Toast(host).GetProperty("showing").GetBoolean());
        // 0.1 + 1.8 = 1.9 s, still showing; the next 0.2 s passes the two-second mark.
        host.Run("wait 1.8");
        Assert.True(Toast(host).GetProperty("showing").GetBoolean());
        host.Run("wait 0.2");
        Assert.False(Toast(host).GetProperty("showing").GetBoolean());
        // Sharing must leave no files in the cache, whether the directory is missing or merely
        // empty.
        Assert.False(Directory.Exists(Path.Combine(host.DataDir, "cache")) && Directory.EnumerateFiles(Path.Combine(host.DataDir, "cache")).Any());
    }

    [Fact]
    public void The_game_over_share_copies_this_game_and_the_toast_outlives_leaving_for_the_menu()
    {
        using var host = new TestHost();
        host.PrepareStuckGame(11, 5000, score: 120);
        host.PlayLastMove();
        host.DeclineAndReachPanel();
        host.Run("wait 3", "click share", "wait 0.1", "click home", "wait 1");

        // The last move adds one point to the prepared 120.
        Assert.Equal("I scored 121 in Tessera (Bomb)", host.Platform.ClipboardText);
        Assert.Equal("Menu", host.Dump().GetProperty("scene").GetString());
        Assert.True(Toast(host).GetProperty("showing").GetBoolean());
        // The toast survives the scene change as one object; a second copy made by the menu would
        // fail here.
        Assert.Single(host.Engine.World.FindAll<Toast>());
        host.Run("wait 1");
        Assert.False(Toast(host).GetProperty("showing").GetBoolean());
        Assert.Equal("Copied", Toast(host).GetProperty("text").GetString());
    }
}
