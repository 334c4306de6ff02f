/*
 * Checks when the tips popup opens by itself, when a key or button opens it, and what it holds up
 * meanwhile. The prepared folder stores a finished tutorial and no tip flags, and firstRun: true
 * keeps TestHost from setting those flags itself. State is read from the host's dump, where popup
 * number 11 is the tips and 0 means none, and from the stored preferences.
 */
using System.Text;
using System.Text.Json;
using Tessera.Game.Core;

namespace Tessera.Game.Tests;

public class TipsTests
{
    // A player past the tutorial who has seen no tips yet.
    private static PreparedDataDir NoTipsSeen() => new(Encoding.UTF8.GetBytes("Tavroskblock_pelmor_help : 4 : System.Int32"));

    /// <summary>
    /// Builds a new dump on each call, so a value read earlier does not follow the game.
    /// </summary>
    private static JsonElement Tips(TestHost host) => host.Dump().GetProperty("screen").GetProperty("tips");

    private static JsonElement Clock(TestHost host) => host.Dump().GetProperty("clock");

    [Fact]
    public void The_first_time_game_opens_the_tips_before_the_first_tick_and_closing_restarts_the_clock_two_seconds_later()
    {
        using var dir = NoTipsSeen();
        using (var host = new TestHost(dataDir: dir.Path, firstRun: true))
        {
            host.EnterMode(9);
            Assert.Equal(11, Data.idPopup);
            Assert.Contains("tips", host.OpenScreens());
            Assert.Equal("mode_time", Tips(host).GetProperty("icon").GetString());
            Assert.True(Tips(host).GetProperty("button").GetBoolean());
            // The flag is stored on opening, not on closing.
            Assert.Contains("Tavroskblock_tip_time : True : System.Boolean", host.PrefsText, StringComparison.Ordinal);

            host.Run("wait 5");
            // Five seconds under the tips cost nothing: the full 120 is still there, so they
            // opened before the first tick.
            Assert.Equal(120, Clock(host).GetProperty("left").GetDouble());
            Assert.False(Clock(host).GetProperty("running").GetBoolean());

            // Closing starts the two-second delay anew: still 120 at 1.9 s, 119 at 2.1 s.
            host.Run("click tips_close", "wait 1.9");
            Assert.Equal(0, Data.idPopup);
            Assert.Equal(120, Clock(host).GetProperty("left").GetDouble());
            host.Run("wait 0.2");
            Assert.Equal(119, Clock(host).GetProperty("left").GetDouble());

            // The "?" button brings them back, and the back key closes them, with the clock held meanwhile.
            host.Run("click tips", "wait 0.5");
            Assert.Equal(11, Data.idPopup);
            Assert.False(Clock(host).GetProperty("running").GetBoolean());
            host.Run("key back", "wait 0.5");
            Assert.Equal(0, Data.idPopup);
            Assert.True(Clock(host).GetProperty("running").GetBoolean());
        }

        // A second run over the same folder finds the stored flag, so the game starts without tips
        // and the clock runs straight away.
        using var again = new TestHost(dataDir: dir.Path, firstRun: true);
        again.EnterMode(9);
        Assert.Equal(0, Data.idPopup);
        Assert.True(Clock(again).GetProperty("running").GetBoolean());
    }

    [Fact]
    public void The_first_bomb_opens_the_bomb_tips_once_it_has_landed()
    {
        using var dir = NoTipsSeen();
        using var host = new TestHost(dataDir: dir.Path, firstRun: true);
        host.EnterMode(11);
        Assert.Equal(0, Data.idPopup);
        host.SetBoard(Enumerable.Repeat("........", 8).ToArray());
        host.SetTray(GameOverFixture.Single, GameOverFixture.Single, GameOverFixture.Single);
        // Sets the step count so that the first drop below brings no bomb and the second one does.
        Manager.instance!.countStep = 4;

        host.Run("drag 0 4 4", "wait 0.5");
        Assert.Equal(0, Data.idPopup);
        host.Run("drag 1 6 6", "wait 0.3");
        // The bomb exists 0.3 s after the drop while the popup is still closed; by 0.8 s the tips
        // are open.
        Assert.Single(host.Dump().GetProperty("bombs").EnumerateArray());
        Assert.Equal(0, Data.idPopup);
        host.Run("wait 0.5");
        Assert.Equal(11, Data.idPopup);
        Assert.Equal("mode_bomb", Tips(host).GetProperty("icon").GetString());
        Assert.Contains("Tavroskblock_tip_boomb : True : System.Boolean", host.PrefsText, StringComparison.Ordinal);

        // Under the tips the pieces stay put.
        string before = host.Position();
        // Tries to place the remaining piece while the popup is open; an unchanged position shows
        // that the drag was ignored.
        host.Run("drag 2 2 2", "wait 0.3");
        Assert.Equal(before, host.Position());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Key_P_opens_the_tips_only_with_the_developer_keys_and_in_classic_shows_the_layout_and_stores_no_flag(bool developerKeys)
    {
        using var dir = NoTipsSeen();
        using var host = new TestHost(dataDir: dir.Path, firstRun: true, dev: developerKeys);
        host.EnterMode(8);
        Assert.False(Tips(host).GetProperty("button").GetBoolean());
        // The key is pressed while a finger is down, and the finger is lifted afterwards.
        host.Run("touch down 20 500", "key p", "touch up", "wait 0.5");

        Assert.Equal(developerKeys ? 11 : 0, Data.idPopup);
        // Holds in both cases, since the icon follows the mode even when the popup stays closed.
        Assert.Equal("mode_classic", Tips(host).GetProperty("icon").GetString());
        // One unrelated entry is also stored as True, so it is taken out before checking that no
        // flag was set.
        Assert.DoesNotContain("True : System.Boolean", host.PrefsText.Replace("RATEMELVORANTH : True", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }
}
