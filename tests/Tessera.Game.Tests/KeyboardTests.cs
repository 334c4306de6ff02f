using System.Numerics;
using System.Text.Json;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Core;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Tests;

public class KeyboardTests
{
    private const string emptyRow = "........";

    /// <summary>
    /// Takes the held slot and ghost cell from the state dump; slot -1 means that nothing is held.
    /// The cell is joined into text such as "4,6" because arrays inside a tuple would compare by
    /// reference, not by content.
    /// </summary>
    private static (int Slot, string Cell) Held(TestHost host)
    {
        JsonElement k = host.Dump().GetProperty("keyboard");
        return (k.GetProperty("slot").GetInt32(), string.Join(",", k.GetProperty("cell").EnumerateArray().Select(e => e.GetInt32())));
    }

    /// <summary>
    /// Starts mode 8 with an empty board and the given pieces in slot order. The log is cleared
    /// last, so sounds made during the setup do not count in a test's sound checks.
    /// </summary>
    private static TestHost Game(params int[] tray)
    {
        var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(Enumerable.Repeat(emptyRow, 8).ToArray());
        host.SetTray(tray);
        SoundManager.ClearLog();
        return host;
    }

    // A single square starts at the middle cell (4, 4); a 3 x 3 piece fits with its anchor in rows and columns 0..5.
    [Theory]
    [InlineData(28, "2", 1, 4, 4)]
    [InlineData(28, "2 right up up", 1, 6, 5)]
    [InlineData(28, "3 left down d w", 2, 4, 4)]
    [InlineData(29, "1 right right right", 0, 4, 5)]
    [InlineData(29, "1 down down down down down", 0, 0, 4)]
    [InlineData(28, "1 tab", 1, 4, 4)]
    [InlineData(28, "tab tab tab tab", 0, 4, 4)]
    public void Keys_pick_a_piece_and_move_its_ghost_only_where_it_fits(int piece, string keys, int slot, int row, int col)
    {
        using TestHost host = Game(piece, piece, piece);

        // Traced for "3 left down d w": slot 2 starts at (4, 4), goes to (4, 3), then (3, 3), then
        // d works as right to (3, 4) and w as up to (4, 4). Four tabs take slots 0, 1, 2 and wrap
        // to 0.
        host.Run(keys.Split(' ').Select(k => "key " + k).ToArray());

        Assert.Equal((slot, $"{row},{col}"), Held(host));
        // The dump and the live block must agree on the cell: bPointFirst holds the row in x and
        // the column in y.
        Block held = Manager.instance!.keyBlock!;
        Assert.Equal((row, col), (held.bPointFirst.x, held.bPointFirst.y));
        // The ghost takes one pooled object per square, so a surplus here means that squares of an
        // earlier ghost were left behind by a move.
        Assert.Equal(PieceCatalogue.Squares(piece).Count, PoolsCellShadown.instance!.pooledObjectsSuggest.Count);
    }

    [Fact]
    public void A_move_skips_cells_where_the_piece_does_not_fit()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(emptyRow, emptyRow, emptyRow, ".....#..", emptyRow, emptyRow, emptyRow, emptyRow);
        host.SetTray(28, 28, 28);

        host.Run("key 1", "key right");

        Assert.Equal((0, "4,6"), Held(host));
    }

    [Fact]
    public void Enter_drops_through_the_drop_path_and_space_too()
    {
        using TestHost host = Game(28, 1, 28);

        host.Run("key 1", "key left", "key enter", "wait 0.5", "key 2", "key space", "wait 0.5");

        string[] rows = host.BoardRows();
        Assert.Equal("...####.", rows[3]);
        Assert.Equal(4, rows.Sum(r => r.Count(c => c == '#')));
        // One "move" sound per drop shows that both keys go through the same drop handling; other
        // sounds are filtered out because they do not matter here.
        Assert.Equal(new[] { "move", "move" }, host.SoundNames().Where(s => s.StartsWith("move", StringComparison.Ordinal)).ToArray());
        Assert.Equal(-1, Held(host).Slot);
        // A dropped piece leaves the blocks list, so one of the three dealt pieces remains. An
        // index into that list therefore stops matching the tray slot after a drop.
        Assert.Single(Manager.instance!.blocks);
    }

    /// <summary>
    /// Escape has two meanings, chosen by whether a piece is held. The first press has to undo the
    /// pick completely: ghost gone, tray position and scale restored, no sound, board untouched and
    /// no popup. With nothing held, the second press opens popup 1.
    /// </summary>
    [Fact]
    public void Escape_puts_the_piece_back_and_only_then_opens_the_settings()
    {
        using TestHost host = Game(1, 28, 28);

        host.Run("key 1", "key escape", "wait 0.3");

        Block piece = Manager.instance!.blocks[0];
        Assert.Equal(-1, Held(host).Slot);
        Assert.Equal(0, host.Dump().GetProperty("idPopup").GetInt32());
        Assert.Empty(PoolsCellShadown.instance!.pooledObjectsSuggest);
        Assert.Equal(Data.POS_BLOCK_BOT[0], piece.mTranform.Position.X, 2);
        Assert.Equal(Data.SCALE_BOT, piece.mTranform.LocalScale.X, 3);
        Assert.Empty(host.SoundNames());
        Assert.All(host.BoardRows(), r => Assert.Equal(emptyRow, r));

        host.Run("key escape", "wait 0.5");
        Assert.Equal(1, host.Dump().GetProperty("idPopup").GetInt32());
    }

    [Fact]
    public void A_greyed_piece_cannot_be_picked_and_tab_passes_it_by()
    {
        using TestHost host = Game(29, 28, 28);
        // SetColors(false) puts the block in the greyed state directly, so the test needs no board
        // on which the piece has no room.
        Manager.instance!.blocks[0].SetColors(false);

        host.Run("key 1");
        Assert.Equal(-1, Held(host).Slot);
        Assert.Equal(new[] { "move_bad" }, host.SoundNames());

        // With slot 0 greyed, the tabs take slot 1, then 2, and then wrap past 0 back to 1.
        host.Run("key tab", "key tab");
        Assert.Equal(2, Held(host).Slot);
        host.Run("key tab");
        Assert.Equal(1, Held(host).Slot);
    }

    /// <summary>
    /// Three drops empty the tray and bring a new deal. The tab comes 0.05 s later, before the
    /// pieces have settled, and after a further second slot 0 must still be held: the end of the
    /// slide must not undo the pick.
    /// </summary>
    [Fact]
    public void Tab_picks_a_piece_of_a_new_deal_while_it_slides_in()
    {
        using TestHost host = Game(1, 1, 1);

        host.Run("key 1", "key enter", "key 2", "key enter", "key 3", "key enter", "wait 0.05", "key tab", "wait 1");

        Assert.Equal(0, Held(host).Slot);
    }

    /// <summary>
    /// Here the first-run host gives the position, not SetBoard and SetTray. Tab must hold slot 1
    /// with its ghost at (5, 3), not at the usual middle cell, and one Enter there has to bring
    /// countHelp to 1.
    /// </summary>
    [Fact]
    public void The_tutorial_plays_by_keyboard()
    {
        using var host = new TestHost(firstRun: true);
        host.Run("wait 2", "key 1", "wait 5");

        host.Run("key tab");
        Assert.Equal((1, "5,3"), Held(host));
        host.Run("key enter", "wait 2");
        Assert.Equal(1, Data.countHelp);
    }

    /// <summary>
    /// Input from elsewhere ends the hold. The touch at (5, 5) need not hit the piece to release
    /// it. Of the two backs, the first puts the piece back and the second opens the popup, under
    /// which a digit picks nothing.
    /// </summary>
    [Fact]
    public void A_touch_or_an_open_popup_puts_the_held_piece_back()
    {
        using TestHost host = Game(28, 28, 28);

        host.Run("key 1", "touch down 5 5", "touch up");
        Assert.Equal(-1, Held(host).Slot);

        host.Run("key 1", "key back", "key back", "wait 0.5");
        Assert.Equal(-1, Held(host).Slot);
        Assert.Equal(1, host.Dump().GetProperty("idPopup").GetInt32());
        host.Run("key 1");
        Assert.Equal(-1, Held(host).Slot);
    }

    // No key or touch comes in meanwhile, yet the next frame sees the popup.
    [Fact]
    public void A_popup_that_opens_by_itself_puts_the_held_piece_back_the_next_frame()
    {
        using TestHost host = Game(28, 28, 28);
        // Half a second without input must not release the piece by itself; otherwise the last
        // check would pass for the wrong reason.
        host.Run("key 1", "wait 0.5");
        Assert.Equal(0, Held(host).Slot);
        // Calling the click handler directly opens the popup without any scripted input, and 0.017
        // s is about one frame at 60 frames a second.
        GamePlayUI.instance!.SettingClick();
        host.Run("wait 0.017");
        Assert.Equal(-1, Held(host).Slot);
    }
}

public class MouseLiftTests
{
    /// <summary>
    /// Script coordinates count y down from the top of the screen while the camera counts it up
    /// from the bottom, so y is flipped before the conversion. Screen does the reverse.
    /// </summary>
    private static Vector2 World(TestHost host, float x, float y)
    {
        Vector3 w = Manager.instance!.cameraMain.ScreenToWorld(new Vector2(x, host.Engine.Screen.Height - y));
        return new Vector2(w.X, w.Y);
    }

    private static (float X, float Y) Screen(TestHost host, Vector3 world)
    {
        Vector2 p = Manager.instance!.cameraMain.WorldToScreen(world);
        return (p.X, host.Engine.Screen.Height - p.Y);
    }

    /// <summary>
    /// Follows one game through three releases, in an order that matters: a mouse release over the
    /// tray leaves the board empty, a mouse release over the board places one square, and a touch
    /// release near the tray places the second.
    /// </summary>
    [Fact]
    public void A_mouse_holds_the_piece_half_a_cell_above_the_pointer_and_a_release_over_the_tray_puts_it_back()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(Enumerable.Repeat("........", 8).ToArray());
        host.SetTray(28, 28, 28);
        SoundManager.ClearLog();
        Block first = Manager.instance!.blocks[0];
        float cell = Data.DISTANCE_BLOCK;
        var (x, y) = Screen(host, first.mTranform.Position);

        host.Run($"mouse down {x} {y}", "wait 0.2", $"mouse move {x} {y - 40}", "wait 0.05");
        // The square reaches 0.55 of a cell below its centre, so with its lower edge half a cell
        // above the pointer the centre is 1.05 cells above it.
        float squareBottom = first.trans[0].Position.Y - (0.55f * cell);
        Assert.Equal(0.5f * cell, squareBottom - World(host, x, y - 40).Y, 2);

        // Over the tray the piece goes home without a sound; a finger there would drop it on the board.
        host.Run($"mouse move {x + 10} {y}", "mouse up", "wait 0.3");
        Assert.All(host.BoardRows(), r => Assert.Equal("........", r));
        Assert.Empty(host.SoundNames());
        Assert.Equal(Data.POS_BLOCK_BOT[0], first.mTranform.Position.X, 2);

        Vector3 target = Cells.instance!.Node.TransformPoint(Data.MatrixToPos(3, 3));
        var (tx, ty) = Screen(host, target - new Vector3(0, 1.05f * cell, 0));
        host.Run($"mouse down {x} {y}", "wait 0.2", $"mouse move {tx} {ty}", "wait 0.05", "mouse up", "wait 0.3");
        Assert.Equal("...#....", host.BoardRows()[4]);
        Assert.Contains("move", host.SoundNames());

        // The first piece has left the list, so the second is found by its tray slot and not by
        // its index.
        Block second = Manager.instance.blocks.Find(b => b.idPosInBot == 1)!;
        (x, y) = Screen(host, second.mTranform.Position);
        // The finger moves just 10 pixels sideways and stays at tray height, yet the piece lands
        // on the board. The same small move with the mouse sent the piece home above.
        host.Run($"touch down {x} {y}", "wait 0.2", $"touch move {x + 10} {y}", "wait 0.05", "touch up", "wait 0.3");
        Assert.Equal(2, host.BoardRows().Sum(r => r.Count(c => c == '#')));
    }
}

public class ButtonFocusTests
{
    /// <summary>
    /// Gives the script name of the button under the focus ring, or an empty string when no ring
    /// shows.
    /// </summary>
    private static string Focus(TestHost host) => host.Dump().GetProperty("keyboard").GetProperty("focus").GetString()!;

    /// <summary>
    /// Notes the focus after each press and leaves it on the last button reached, so the next walk
    /// in a test carries on from there.
    /// </summary>
    private static string[] Walk(TestHost host, string key, int presses)
    {
        var seen = new List<string>();
        for (int k = 0; k < presses; k++)
        {
            host.Run("key " + key);
            seen.Add(Focus(host));
        }
        return seen.ToArray();
    }

    [Fact]
    public void Tab_walks_the_menu_in_reading_order_and_a_popup_keeps_the_focus_to_itself()
    {
        using var host = new TestHost();
        host.Run("wait 1.6");

        // Eight buttons take the focus and the ninth tab wraps to the first. Walking back from
        // menu[0] then goes to menu[7] first and ends on menu[0], which is the reversed list.
        string[] menu = Walk(host, "tab", 9);
        Assert.Equal(8, menu[..8].Distinct().Count());
        Assert.Equal(menu[0], menu[8]);
        Assert.Equal("mode8", menu[0]);
        Assert.Equal(menu[..8].Reverse().ToArray(), Walk(host, "shift+tab", 8));

        // Enter presses the focused button; in the popup only its own buttons take the focus.
        for (int k = 0; k < 8 && Focus(host) != "settings"; k++) host.Run("key tab");
        host.Run("key enter", "wait 0.5");
        Assert.Equal(1, host.Dump().GetProperty("idPopup").GetInt32());
        string[] popup = Walk(host, "tab", 6);
        Assert.Contains("close", popup);
        Assert.Empty(popup.Intersect(["mode8", "mode9", "mode10", "mode11", "share", "settings"]));
        // Six tabs leave the ring on "rate", and the up step below starts from there. A change in
        // the number of popup buttons or presses changes this place.
        Assert.Equal("rate", Focus(host));
        host.Run("key up");
        Assert.Equal("close", Focus(host));
        host.Run("key enter", "wait 0.5");
        Assert.Equal(0, host.Dump().GetProperty("idPopup").GetInt32());
    }

    [Fact]
    public void A_touch_hides_the_ring_and_digits_choose_the_modes_in_their_order()
    {
        using var host = new TestHost();
        host.Run("wait 1.6", "key tab");
        Assert.NotEqual("", Focus(host));
        host.Run("touch down 5 5", "touch up");
        Assert.Equal("", Focus(host));

        // Digits stand for places in the menu and not for mode numbers in sequence: 1 starts mode
        // 8 and 3 starts mode 9.
        host.Run("key 3", "wait 2.5");
        JsonElement state = host.Dump();
        Assert.Equal(("GamePlay", 9), (state.GetProperty("scene").GetString(), state.GetProperty("mode").GetInt32()));
    }

    [Fact]
    public void Digits_press_no_mode_under_the_menus_settings_popup()
    {
        using var host = new TestHost();
        // The last wait is as long as the one that lets a digit start a game in the test above, so
        // a press that got through would show as a change of scene.
        host.Run("wait 2", "click settings", "wait 0.5", "key 1", "wait 2.5");

        Assert.Equal("Menu", host.Dump().GetProperty("scene").GetString());
    }

    /// <summary>
    /// Each case is one script with its steps split at the bars, and both leave the game with a
    /// click on home. A panel that still counted as open afterwards would block the digit, as the
    /// settings popup does in the test above.
    /// </summary>
    [Theory]
    [InlineData("key back|wait 1|click home")]
    [InlineData("touch down 5 5|key x|touch up|wait 1.5|click home")]
    public void Digits_choose_a_mode_in_the_menu_after_home_from_either_panel(string toMenu)
    {
        using var host = new TestHost(dev: true);
        host.StartMode(8);
        host.Run(toMenu.Split('|'));
        host.Run("wait 2.5");
        Assert.Equal("Menu", host.Dump().GetProperty("scene").GetString());

        host.Run("key 1", "wait 2.5");

        Assert.Equal(("GamePlay", 8), (host.Dump().GetProperty("scene").GetString(), host.Dump().GetProperty("mode").GetInt32()));
    }

    /// <summary>
    /// Tab serves two purposes. On the board it picks slot 0 and shows no ring. The first escape
    /// then puts that piece back, the second opens the settings, and from there tab moves the ring
    /// until Enter can press "resume".
    /// </summary>
    [Fact]
    public void Over_the_board_tab_picks_a_piece_and_in_the_settings_popup_it_moves_the_ring()
    {
        using var host = new TestHost();
        host.StartMode(8);

        host.Run("key tab");
        Assert.Equal("", Focus(host));
        Assert.Equal(0, host.Dump().GetProperty("keyboard").GetProperty("slot").GetInt32());

        host.Run("key escape", "key escape", "wait 0.5", "key tab");
        Assert.Equal(1, host.Dump().GetProperty("idPopup").GetInt32());
        for (int k = 0; k < 8 && Focus(host) != "resume"; k++) host.Run("key tab");
        host.Run("key enter", "wait 0.5");
        Assert.Equal(0, host.Dump().GetProperty("idPopup").GetInt32());
    }

    // No key comes, yet the ring leaves a button that is hidden under it.
    [Fact]
    public void The_ring_leaves_a_button_hidden_while_it_has_the_focus()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.Run("key escape", "wait 0.5", "key tab");
        UiButton focused = host.Engine.World.FindAll<UiButton>().Single(b => b.IsFocused);
        // Hiding the node directly leaves the focus flag set, so the next frame has to notice that
        // the button is gone and clear both the flag and the dumped focus.
        focused.Node.SetActive(false);
        host.Run("wait 0.017");
        Assert.False(focused.IsFocused);
        Assert.Equal("", Focus(host));
    }
}

public class ButtonHoverTests
{
    [Fact]
    public void The_button_under_the_mouse_grows_and_a_held_one_shrinks_and_darkens()
    {
        using var host = new TestHost();
        host.Run("wait 3");
        UiButton settings = host.Engine.World.FindAll<UiButton>().First(b => b.ScriptName == "settings");
        UiRect rect = settings.Node.Get<UiRect>()!;
        UiCanvas canvas = settings.Node.Parent!.Get<UiCanvas>() ?? host.Engine.World.FindAll<UiCanvas>().First();
        (Vector2 min, Vector2 max) = rect.CanvasRect();
        // The rectangle is in canvas units; the scale factor turns its centre into pixels, and y
        // is then flipped for the script.
        Vector2 centre = (min + max) / 2 * canvas.ScaleFactor;
        float x = centre.X, y = host.Engine.Screen.Height - centre.Y;
        string? face = null;
        // Rebuilds the draw list and takes the first sprite within 5 pixels of the button's
        // centre. The first call fixes the sprite's name, so later calls do not pick another
        // sprite at the same place.
        DrawCommand Face()
        {
            var list = new DrawList();
            list.Build(host.Engine);
            return list.Commands.ToArray().First(c => c.Kind == DrawKind.Sprite && Vector2.Distance(c.Center, new Vector2(x, y)) < 5f && (face == null || c.Name == face));
        }
        DrawCommand still = Face();
        face = still.Name;

        host.Run($"mouse move {x} {y}", "wait 0.1");
        Assert.True(settings.IsHovered);
        Assert.Equal(still.Size.X * 1.04f, Face().Size.X, 1);

        host.Run($"mouse down {x} {y}", "wait 0.1");
        DrawCommand held = Face();
        Assert.True(settings.IsPressed);
        // Both factors apply to the resting size and do not multiply: a face 100 wide becomes 104
        // under the mouse and 95 when held, not 98.8.
        Assert.Equal(still.Size.X * 0.95f, held.Size.X, 1);
        Assert.True(held.Tint.R < still.Tint.R);

        // The release comes away from the button, which must lose its hover and return to its
        // resting size.
        host.Run($"mouse move 2 2", "mouse up", "wait 0.3");
        Assert.False(settings.IsHovered);
        Assert.Equal(still.Size.X, Face().Size.X, 1);
    }
}
