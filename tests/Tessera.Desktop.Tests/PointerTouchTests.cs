using System.Numerics;
using Tessera.Desktop.Input;
using Tessera.Engine.Input;

namespace Tessera.Desktop.Tests;

/// <summary>What raylib reports about the left button frame by frame, turned into touch 0 as the game sees it.</summary>
public sealed class PointerTouchTests
{
    // Frames: H held, P pressed this frame, R released this frame, C pressed and released inside the frame, '.' nothing; joined letters are one frame.
    [Theory]
    [InlineData("PH H H R", "Began Stationary Stationary Ended")]
    [InlineData("C . .", "Began Ended -")]
    [InlineData("C C", "Began Ended")]
    [InlineData("PH R C", "Began Ended Began")]
    [InlineData("PH HC R .", "Began Stationary Ended -")]
    [InlineData("PH RC .", "Began Ended -")]
    [InlineData(". . .", "- - -")]
    public void Clicks_become_one_touch_each_and_fast_clicks_are_kept(string frames, string phases)
    {
        var tracker = new TouchTracker();
        var input = new InputState();
        var seen = new List<string>();

        foreach (string f in frames.Split(' '))
        {
            input.BeginFrame();
            bool held = f.Contains('H');
            PointerEdges edges = PointerEdges.From(held, f.Contains('P'), f.Contains('R'), f.Contains('C'), tracker.IsDown);
            tracker.Feed(input, new Vector2(10, 20), held, edges.Began, edges.Ended);
            seen.Add(input.TouchCount == 0 ? "-" : input.GetTouch(0).Phase.ToString());
        }

        Assert.Equal(phases, string.Join(' ', seen));
    }
}
