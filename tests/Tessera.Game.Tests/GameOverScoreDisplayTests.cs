/*
 * Checks the floating points and praise of ScoreAndEffect for clears of one to five lines at the
 * left edge. Each case drops one piece into a column of holes, then reads text, position and scale
 * at set times while the labels grow and vanish.
 */
using Tessera.Engine.Scene;
using Tessera.Game.Core;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Tests;

/// <summary>The points and praise that float up after a clear.</summary>
public class GameOverScoreDisplayTests
{
    private const string empty8 = "........";

    [Theory]
    [InlineData(1, 28, "72", null, -2.94f)]
    [InlineData(2, 31, "216", "Good!", -2.52f)]
    [InlineData(3, 6, "432", "Great!", -2.4f)]
    [InlineData(4, 24, "864", "Amazing!", -1.9f)]
    [InlineData(5, 25, "1440", "Excellent!", -1.9f)]
    public void AClearAtTheLeftEdgeShowsItsPointsAndPraiseInsideTheScreen(int lines, int piece, string points, string? praise, float x)
    {
        using var host = new TestHost();
        host.StartMode(8);
        string[] rows = Enumerable.Repeat(empty8, 8).ToArray();
        // The last string is the bottom row, so the holes stack upwards from the bottom in column
        // 0.
        for (int r = 0; r < lines; r++) rows[7 - r] = ".#######";
        host.SetBoard(rows);
        host.SetTray(piece, 28, 28);
        host.Run("drag 0 0 0", "wait 0.3");

        ScoreAndEffect fx = ScoreAndEffect.instance!;
        Node label = fx.scores[1];
        Assert.Equal(points, fx.txtScores[1].Text);
        Assert.True(label.ActiveSelf);
        Assert.Equal(praise != null, fx.effect.ActiveSelf);
        // The height is the middle of the cleared rows: for three lines it is B_BOT plus one
        // DISTANCE_BLOCK, the second row.
        float y = Data.B_BOT + ((lines - 1) * Data.DISTANCE_BLOCK / 2);
        Assert.Equal(x, label.Position.X, 3);
        Assert.Equal(lines == 1 ? y + 0.1f : y, label.Position.Y, 3);
        if (praise != null)
        {
            Assert.Equal(praise, fx.sprEffect.Text);
            Assert.Equal(x, fx.effect.Position.X, 3);
            Assert.Equal(y + 0.6f, fx.effect.Position.Y, 3);
            // The points wait 0.4 s for the praise to grow first.
            Assert.Equal(0f, label.LocalScale.X);
            Assert.True(fx.effect.LocalScale.X > 0);
        }

        host.Run("wait 1.05");
        Assert.False(fx.effect.ActiveSelf);
        // Points shown with praise started 0.4 s late, so they outlast those of a single line by
        // as much.
        Assert.Equal(lines > 1, label.ActiveSelf);
        host.Run("wait 0.4");
        Assert.False(label.ActiveSelf);
        Assert.Equal(0f, label.LocalScale.X);
        Assert.Equal(0f, fx.effect.LocalScale.X);
    }
}
