using System.Numerics;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Input;
using Tessera.Engine.Storage;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Tests;

/// <summary>Frames the player sits through most must not feed the garbage collector.</summary>
public class FrameAllocationTests
{
    // Idle covers what advertising does on its own: failed loads tried again, the banner changing its line.
    [Theory]
    [InlineData("off", 1.0)]
    [InlineData("house", 1.0)]
    [InlineData("house", 0.0)]
    public void AnIdleGameFrameAllocatesNothing(string ads, double fill)
    {
        var settings = new GameSettings { AdsProvider = ads, AdsFill = fill };
        using var host = new TestHost(ads: e => AdsSetup.Create(e, settings));
        host.StartMode(8);
        host.Run("drag 0 0 0", "wait 4");
        host.AllocatedOver(60);

        Assert.Equal(0, host.AllocatedOver(600));
    }

    [Fact]
    public void AnIdleMenuFrameAllocatesNothing()
    {
        using var host = new TestHost();
        // Past the advertising's start-up (its log lines and first loads), which happens once.
        host.AllocatedOver(600);

        // Long enough for the menu's own loops to run several times over.
        Assert.Equal(0, host.AllocatedOver(900));
    }

    // A mouse resting over the window is looked under every few frames, and on every frame it moves.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMenuFrameWithTheMouseOverItAllocatesNothing(bool moving)
    {
        using var host = new TestHost();
        int frame = 0;
        void Point(InputState input) => input.Hover = new Vector2(100 + (moving ? frame++ % 300 : 0), 480);
        host.AllocatedOver(600, Point);

        Assert.Equal(0, host.AllocatedOver(900, Point));
    }

    // Advertising tried again logs from an idle frame; the lines kept for reading back must never grow their store
    // there, however many were logged before in the process.
    [Fact]
    public void ALineLoggedAgainAllocatesNothingHoweverManyCameBefore()
    {
        bool toConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Log.ClearRecent();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 5000; k++) Log.Info("LoadInterstitial");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.InRange(Log.Recent.Count, 1000, 2001);
            Assert.Equal("LoadInterstitial", Log.Recent[^1]);
        }
        finally
        {
            Log.ToConsole = toConsole;
            Log.ClearRecent();
        }
    }

    [Fact]
    public void TheShineThatSweepsTheBoardEvery15SecondsAllocatesNothing()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.Run("drag 0 0 0", "drag 1 4 4", "wait 4");
        host.AllocatedOver(960);

        // 16 s: one sweep starts and ends in it, switching the mask of every cell.
        Assert.Equal(0, host.AllocatedOver(960));
    }

    [Fact]
    public void DraggingAPieceAcrossTheBoardStaysWithinItsBudget()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetTray(28, 28, 28);
        Manager m = Manager.instance!;
        Vector2 piece = m.cameraMain.WorldToScreen(m.blocks[1].mTranform.Position);
        host.AllocatedOver(1, i => i.AddTouch(0, piece, TouchPhase.Began));
        host.AllocatedOver(12, i => i.AddTouch(0, piece, TouchPhase.Stationary));
        // Up and down over the board: the landing cell, its shadows and the completed lines change every few frames.
        int frame = 0;
        void Move(InputState input)
        {
            float t = (frame++ % 120) / 120f;
            float lift = MathF.Sin(t * MathF.Tau) * 0.5f + 0.5f;
            input.AddTouch(0, piece + new Vector2(0, 60 + (lift * 420)), TouchPhase.Moved);
        }
        host.AllocatedOver(120, Move);

        long bytes = host.AllocatedOver(240, Move);

        Assert.Same(m.blocks[1], m.blockTouched);
        Assert.Contains(PoolsCellShadown.instance!.pooledObjectsSuggest, s => s.Node.ActiveSelf);
        Assert.True(bytes / 240 < 256, $"{bytes / 240} bytes per drag frame");
    }

    [Fact]
    public void TheScoreCountingThroughThousandsMakesNoTextPerValue()
    {
        using var host = new TestHost();
        host.StartMode(8);
        GamePlayUI ui = GamePlayUI.instance!;
        ui.SetScore(1000);
        host.AllocatedOver(150);
        ui.SetScore(9000);

        long bytes = host.AllocatedOver(60);

        Assert.InRange(int.Parse(ui.txtScore.Text, System.Globalization.CultureInfo.InvariantCulture), 1001, 8999);
        Assert.Equal(0, bytes);
        host.AllocatedOver(90);
        Assert.Equal("9000", ui.txtScore.Text);
    }

    [Fact]
    public void TheLogOfPlayedSoundsKeepsTheNewestOnesInsteadOfGrowingForTheWholeRun()
    {
        using var host = new TestHost();
        host.StartMode(8);
        SoundManager.ClearLog();

        for (int k = 0; k < 5 * SoundManager.LogLength; k++) SoundManager.PlaySound("move", k / 100000f);

        Assert.InRange(SoundManager.Played.Count, SoundManager.LogLength / 2, SoundManager.LogLength);
        float[] volumes = SoundManager.Played.Select(p => p.Volume).ToArray();
        Assert.Equal((5 * SoundManager.LogLength) - 1, (int)MathF.Round(volumes[^1] * 100000f));
        Assert.Equal(volumes.Order(), volumes);
    }

    // Each row of the top three has one hole; the rest of the board is full but for holes that keep every column open.
    private static readonly string[] busyBoard =
    [
        "#######.",
        "######.#",
        "#####.##",
        "####.###",
        "###.####",
        "##.####.",
        "#.####.#",
        ".####.##",
    ];

    [Fact]
    public void DropsThatClearLinesAndTheSaveAfterEachStayWithinTheDragBudget()
    {
        using var host = new TestHost();
        host.StartMode(8);
        var player = new DropPlayer((0, 7, 7), (1, 6, 6), (2, 5, 5));
        // The first round fills the caches of this position (its tray's pieces are no deal's).
        ClearThreeLines(host, player, out _);
        long bytes = 0;
        int frames = 0;
        for (int round = 1; round < 4; round++)
        {
            bytes += ClearThreeLines(host, player, out int length);
            frames += length;
        }

        Assert.True(bytes / frames < 256, $"{bytes / frames} bytes per frame of drags, drops, clearing waves and saves");
    }

    // What a new game needs in play (bursts, shadows, placed pieces, sound players) is made while the board comes in,
    // not on the first drops.
    [Fact]
    public void TheFirstDropsOfANewGameStayWithinTheDragBudget()
    {
        using var host = new TestHost();
        host.StartMode(8);
        var player = new DropPlayer((0, 7, 7), (1, 6, 6), (2, 5, 5));

        long bytes = ClearThreeLines(host, player, out int frames);

        Assert.True(bytes / frames < 256, $"{bytes / frames} bytes per frame of the first drops, clearing waves and save");
    }

    /// <summary>Three drags and drops on the busy board, each clearing a line, then the save; the bytes allocated.</summary>
    private static long ClearThreeLines(TestHost host, DropPlayer player, out int frames)
    {
        host.SetBoard(busyBoard);
        host.SetTray(28, 28, 28);
        int score = Manager.instance!.score;
        player.Restart();
        // Three drags and drops back to back, then long enough for the last drop to settle and be saved.
        frames = (3 * DropPlayer.FramesPerDrop) + (int)(Manager.SettleSeconds * 60) + 10;
        long allocated = host.AllocatedOver(frames, player.Feed);

        Assert.Equal(["........", "........", "........"], host.BoardRows().Take(3));
        Assert.Equal(score + 3 + (3 * Cells.LinePoints[1]), Manager.instance.score);
        ((FilePreferenceStore)host.Engine.Prefs).WaitForWrites();
        Assert.Equal(Manager.instance.score, host.StoredRecord("MapData0808")!.score);
        return allocated;
    }

    /// <summary>Drags tray pieces onto board cells as a finger would: hold, move over in eight frames, let go.</summary>
    private sealed class DropPlayer
    {
        public const int FramesPerDrop = 24;

        private readonly (int Slot, int Row, int Col)[] drops;
        private int frame;
        private Block? block;
        private Vector2 from;
        private Vector2 to;

        public DropPlayer(params (int Slot, int Row, int Col)[] drops)
        {
            this.drops = drops;
        }

        public void Restart() => frame = 0;

        public void Feed(InputState input)
        {
            int drop = frame / FramesPerDrop;
            int step = frame % FramesPerDrop;
            frame++;
            if (drop >= drops.Length) return;
            if (step == 0)
            {
                PickUp(drops[drop].Slot);
                input.AddTouch(0, from, TouchPhase.Began);
            }
            else if (step <= 12) input.AddTouch(0, from, TouchPhase.Stationary);
            else if (step <= 20)
            {
                if (step == 13) Aim(drops[drop].Row, drops[drop].Col);
                input.AddTouch(0, Vector2.Lerp(from, to, (step - 12) / 8f), TouchPhase.Moved);
            }
            else if (step <= 22) input.AddTouch(0, to, TouchPhase.Stationary);
            else input.AddTouch(0, to, TouchPhase.Ended);
        }

        private void PickUp(int slot)
        {
            Manager m = Manager.instance!;
            block = null;
            foreach (Block b in m.blocks)
            {
                if (b.idPosInBot == slot && !b.Node.IsDestroyed) block = b;
            }
            Assert.NotNull(block);
            from = m.cameraMain.WorldToScreen(block.mTranform.Position);
        }

        /// <summary>Where the finger goes once the piece is lifted: its anchor square over the cell.</summary>
        private void Aim(int row, int col)
        {
            Manager m = Manager.instance!;
            Vector3 offset = block!.trans[0].Position - block.mTranform.Position;
            Vector3 cell = Cells.instance!.Node.TransformPoint(Data.MatrixToPos(row, col));
            to = m.cameraMain.WorldToScreen(cell - new Vector3(0, Block.FingerLift, 0) - offset);
        }
    }
}
