/*
 * Runs an animated node with a CustomSkeleton for about a second of short frames and notes after
 * how many frames the animation time moves, which shows its stepping rate.
 */
using Tessera.Engine.Animation;
using Tessera.Engine.Scene;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Tests;

public class StepperTests
{
    [Fact]
    public void StepsTwentyFourTimesASecondAndCarriesTheRemainder()
    {
        using var host = new TestHost();
        var node = new Node("Skeleton");
        FrameAnimator anim = node.Add(new FrameAnimator());
        anim.AddClip(new FrameClip("idle", 100, (_, _) => { }));
        anim.Play(0, "idle", false);
        node.Add(new CustomSkeleton());
        host.Engine.World.Spawn(node);
        host.Run("wait 0.0167");
        float start = anim.TimeOf(0);
        var gaps = new List<int>();
        int sinceLast = 0;
        float last = start;
        for (int f = 0; f < 60; f++)
        {
            host.Run("wait 0.0167");
            sinceLast++;
            if (anim.TimeOf(0) != last)
            {
                gaps.Add(sinceLast);
                sinceLast = 0;
                last = anim.TimeOf(0);
            }
        }
        // Sixty frames of 0.0167 s make 1.002 s, so 24 steps, give or take one at the ends.
        Assert.InRange(gaps.Count, 23, 25);
        // A step of 1/24 s lasts about 2.5 frames, so gaps alternate between 2 and 3 when the
        // remainder is carried. The first gap is skipped because counting began partway through a
        // step.
        Assert.True(gaps.Skip(1).All(g => g is 2 or 3), string.Join(",", gaps));
        Assert.InRange(anim.TimeOf(0) - start, 1.05f, 1.15f);
        Assert.False(anim.SelfUpdate);
    }
}
