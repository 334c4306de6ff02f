using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Game.Ads;
using Tessera.Game.Core;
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
}
