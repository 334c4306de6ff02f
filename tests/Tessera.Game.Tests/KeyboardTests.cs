using System.Text.Json;
using Tessera.Game.Core;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Tests;

public class KeyboardTests
{
    private const string emptyRow = "........";

    private static (int Slot, string Cell) Held(TestHost host)
    {
        JsonElement k = host.Dump().GetProperty("keyboard");
        return (k.GetProperty("slot").GetInt32(), string.Join(",", k.GetProperty("cell").EnumerateArray().Select(e => e.GetInt32())));
    }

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

        host.Run(keys.Split(' ').Select(k => "key " + k).ToArray());

        Assert.Equal((slot, $"{row},{col}"), Held(host));
        Block held = Manager.instance!.keyBlock!;
        Assert.Equal((row, col), (held.bPointFirst.x, held.bPointFirst.y));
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
        Assert.Equal(new[] { "move", "move" }, host.SoundNames().Where(s => s.StartsWith("move", StringComparison.Ordinal)).ToArray());
        Assert.Equal(-1, Held(host).Slot);
        Assert.Single(Manager.instance!.blocks);
    }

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
        Manager.instance!.blocks[0].SetColors(false);

        host.Run("key 1");
        Assert.Equal(-1, Held(host).Slot);
        Assert.Equal(new[] { "move_bad" }, host.SoundNames());

        host.Run("key tab", "key tab");
        Assert.Equal(2, Held(host).Slot);
        host.Run("key tab");
        Assert.Equal(1, Held(host).Slot);
    }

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
}
