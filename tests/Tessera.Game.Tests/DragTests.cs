/*
 * Picks up, moves and drops tray pieces by touch in a running game, then checks the board, the
 * preview shadows, the hint, the popups and the logged sounds. A typical test starts mode 8, sets
 * a known board and tray, turns a world position into script coordinates with Screen, and plays
 * touches through the host. Waits between the steps matter, since a piece takes time to slide in,
 * be picked up and go back. Game state is read from static instances such as Manager.instance,
 * which belong to the host just started.
 */
using System.Numerics;
using Tessera.Engine.Scene;
using Tessera.Game.Core;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Tests;

public class DragTests
{
    /// <summary>
    /// Boards are written top row first, so the last string is row 0 and the first is row 7; a dot
    /// is an empty cell and its index in the string is the column.
    /// </summary>
    private const string emptyRow = "........";

    private static int Shadows() => PoolsCellShadown.instance!.pooledObjectsSuggest.Count;

    /// <summary>Script coordinates (top-left origin) of a world point.</summary>
    private static (float X, float Y) Screen(TestHost host, Vector3 world)
    {
        // WorldToScreen measures y from the bottom and scripts from the top: on a screen 960 high,
        // y 300 becomes 660. Touches fed straight in with AddTouch take the point unflipped.
        Vector2 p = Manager.instance!.cameraMain.WorldToScreen(world);
        return (p.X, host.Engine.Screen.Height - p.Y);
    }

    [Fact]
    public void ATouchOnAPieceStillSlidingInPicksItUpEvenInLineWithTheSettingsButton()
    {
        using var host = new TestHost();
        // A wide window shows the tray's right side, where the pieces come in from.
        host.Engine.Screen.Width = 1800;
        host.StartMode(8);
        host.SetTray(28, 28, 28);
        Manager m = Manager.instance!;
        Block sliding = m.blocks[2];
        Node piece = sliding.mTranform;
        // Puts the piece out to the right before BlocksIn starts the slide; 0.05 s later it is
        // still on its way, and the touch goes to where it is at that moment, not to its slot.
        piece.Position = piece.Position with { X = 7.5f };
        m.BlocksIn();
        host.Run("wait 0.05");
        var (x, y) = Screen(host, piece.Position);
        host.Run($"touch down {x} {y}", "wait 0.1");
        Assert.Same(sliding, m.blockTouched);
        Assert.Equal(0, Data.idPopup);
        host.Run("touch up", "wait 0.5");
    }

    // The input stops with a piece picked up and no end to the touch: the next frame no longer counts a piece as held.
    [Fact]
    public void ATouchThatVanishesWithoutItsEndLeavesNoPieceHeld()
    {
        using var host = new TestHost();
        host.StartMode(8);
        Manager m = Manager.instance!;
        Vector2 at = m.cameraMain.WorldToScreen(m.blocks[1].mTranform.Position);
        // AllocatedOver serves here to step single frames with a chosen input, its byte count
        // ignored. The touch begins, rests for one frame, and then a frame runs with no touch at
        // all, so no Ended phase is ever sent.
        host.AllocatedOver(1, i => i.AddTouch(0, at, Engine.Input.TouchPhase.Began));
        host.AllocatedOver(1, i => i.AddTouch(0, at, Engine.Input.TouchPhase.Stationary));
        Assert.True(m.isBlockTouched);
        host.AllocatedOver(1);
        Assert.False(m.isBlockTouched);
    }

    [Fact]
    public void ReleaseBeforeThePickUpEndsIsABadDrop()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(Enumerable.Repeat(emptyRow, 8).ToArray());
        host.SetTray(28, 28, 28);
        SoundManager.ClearLog();
        var (x, y) = Screen(host, Manager.instance!.blocks[1].mTranform.Position);
        // The release comes 0.05 s after the touch, too soon for the pick-up to finish. The last
        // wait gives the piece time to return, so the position and scale below are those of its
        // slot.
        host.Run($"touch down {x} {y}", "wait 0.05", "touch up", "wait 0.5");
        Assert.Equal(new[] { "move_bad 0.8" }, host.Sounds());
        Assert.Equal(3, Manager.instance.blocks.Count);
        Block b = Manager.instance.blocks[1];
        Assert.Equal(Data.POS_BLOCK_BOT[1], b.mTranform.Position.X, 2);
        Assert.Equal(Data.SCALE_BOT, b.mTranform.LocalScale.X, 3);
    }

    [Fact]
    public void PiecePartlyOffTheBoardShowsNoPreviewAndGoesBack()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(Enumerable.Repeat(emptyRow, 8).ToArray());
        host.SetTray(1, 28, 28);
        Block line = Manager.instance!.blocks[0];
        var (x, y) = Screen(host, line.mTranform.Position);
        host.Run($"touch down {x} {y}", "wait 0.2");
        // Taken while the piece is held, because it has another scale in the tray and its squares
        // then lie at other distances. Subtracting this offset puts the square trans[0] on the
        // target cell, and subtracting 2.6 in y allows for the piece riding above the finger.
        Vector3 offset = line.trans[0].Position - line.mTranform.Position;
        Vector3 target = Data.MatrixToPos(4, 3) - new Vector3(0, 2.6f, 0) - offset;
        var (tx, ty) = Screen(host, target);
        host.Run($"touch move {tx} {ty}", "wait 0.05");
        Assert.Equal(3, Shadows());
        // The piece is three cells wide: from column 3 it covers 3 to 5 and fits, from column 6 it
        // would need 6 to 8, and the board ends at 7.
        target = Data.MatrixToPos(4, 6) - new Vector3(0, 2.6f, 0) - offset;
        (tx, ty) = Screen(host, target);
        host.Run($"touch move {tx} {ty}", "wait 0.05");
        Assert.Equal(0, Shadows());
        Assert.All(line.matrixWorld, p => Assert.InRange(p!.y, 0, 7));
        SoundManager.ClearLog();
        host.Run("touch up", "wait 0.3");
        Assert.Equal(new[] { "move_bad 0.8" }, host.Sounds());
        Assert.All(host.BoardRows(), r => Assert.DoesNotContain('#', r));
    }

    [Fact]
    public void CompletingARowAndAColumnRedrawsBothAndMovingAwayRestoresThem()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(
            "...2....",
            "...2....",
            "...2....",
            "...2....",
            "...2....",
            "...2....",
            "...2....",
            "222.2222");
        host.SetTray(28, 28, 28);
        Block piece = Manager.instance!.blocks[0];
        // The board's cells use sprite 2, so a piece with sprite 4 makes redrawn cells easy to
        // tell apart. SetSprites has to follow, to put the new number on the piece's squares.
        piece.idSprite = 4;
        piece.SetSprites();
        var (x, y) = Screen(host, piece.mTranform.Position);
        host.Run($"touch down {x} {y}", "wait 0.2");
        Vector3 offset = piece.trans[0].Position - piece.mTranform.Position;
        // Cell (0, 3) is the one hole in both row 0 and column 3, so this single square completes
        // the two lines at once.
        var (tx, ty) = Screen(host, Data.MatrixToPos(0, 3) - new Vector3(0, 2.6f, 0) - offset);
        host.Run($"touch move {tx} {ty}", "wait 0.05");
        Cells board = Cells.instance!;
        var jewel4 = MyResources.instance!.spriteCellFront[4];
        for (int k = 0; k < 8; k++)
        {
            Assert.Same(jewel4, board.cells[0, k].sprFront.Sprite);
            Assert.Same(jewel4, board.cells[k, 3].sprFront.Sprite);
        }
        (tx, ty) = Screen(host, Data.MatrixToPos(1, 4) - new Vector3(0, 2.6f, 0) - offset);
        // Cell (1, 4) is empty too but completes no line, so both lines must get their own sprites
        // back while the piece is still held.
        host.Run($"touch move {tx} {ty}", "wait 0.05");
        for (int k = 0; k < 8; k++)
        {
            Assert.NotSame(jewel4, board.cells[0, k].sprFront.Sprite);
            Assert.NotSame(jewel4, board.cells[k, 3].sprFront.Sprite);
        }
        // The hole itself held a preview, not a placed square: it goes back to the empty-cell
        // sprite and still counts as free.
        Assert.Same(MyResources.instance.spriteNet, board.cells[0, 3].sprFront.Sprite);
        Assert.False(board.cells[0, 3].IsAbilityFull);
        host.Run("touch up", "wait 0.3");
    }

    [Fact]
    public void HintShowsTheOnlyPlacementAndGoesWithTheNextGoodDrop()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(
            "########",
            "########",
            "########",
            "########",
            "########",
            "########",
            "######.#",
            "######..");
        host.SetTray(2, 29);
        Manager m = Manager.instance!;
        m.score = 10;
        m.CheckAbilitiContinue();
        var hint = host.Dump().GetProperty("hint").EnumerateArray().Select(p => (p[0].GetInt32(), p[1].GetInt32())).OrderBy(p => p).ToArray();
        // The three holes of the board are the only cells free, and together they form the one
        // placement. Sorting makes the check independent of the order in which the hint lists its
        // cells.
        Assert.Equal(new[] { (0, 6), (0, 7), (1, 6) }, hint);
        // Cell (3, 3) is filled on the first board, so the board is emptied to make the drag a
        // good drop.
        host.SetBoard(emptyRow, emptyRow, emptyRow, emptyRow, emptyRow, emptyRow, emptyRow, emptyRow);
        host.Run("drag 0 3 3", "wait 0.3");
        Assert.Equal(0, host.Dump().GetProperty("hint").GetArrayLength());
    }

    [Fact]
    public void SecondAnchorMeansNoHint()
    {
        using var host = new TestHost();
        host.StartMode(8);
        // Piece 28 is a single square and the board has three holes, (0, 7), (1, 5) and (1, 6), so
        // it has more than one place to go.
        host.SetBoard("########", "########", "########", "########", "########", "########", "#####..#", "#######.");
        host.SetTray(28);
        Manager.instance!.CheckAbilitiContinue();
        Assert.Equal(0, host.Dump().GetProperty("hint").GetArrayLength());
    }

    [Fact]
    public void BackKeyOpensSettingsAndPausesThenResumes()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.Run("key back", "wait 0.5");
        // An idPopup of 1 means the settings are open and 0 that no popup is; the second back key
        // must undo both this and the pause.
        Assert.Equal(1, Data.idPopup);
        Assert.True(Data.isPauseGame);
        var (x, y) = Screen(host, Manager.instance!.blocks[0].mTranform.Position);
        host.Run($"touch down {x} {y}", "wait 0.2", "touch up");
        Assert.False(Manager.instance.isBlockTouched);
        host.Run("key back", "wait 0.5");
        Assert.Equal(0, Data.idPopup);
        Assert.False(Data.isPauseGame);
    }

    [Fact]
    public void SettingsButtonInTheSceneOpensThePopupOnlyAtRest()
    {
        using var host = new TestHost();
        host.StartMode(8);
        // Single throws unless exactly one root node has this name, so a missing or doubled button
        // fails here and not at the touch.
        var button = host.Engine.World.Roots.Single(n => n.Name == "ButtonSetting");
        var (x, y) = Screen(host, button.Position);
        SoundManager.ClearLog();
        host.Run($"touch down {x} {y}", "touch up", "wait 0.5");
        Assert.Equal(1, Data.idPopup);
        Assert.Contains("btn", host.SoundNames());
    }
}
