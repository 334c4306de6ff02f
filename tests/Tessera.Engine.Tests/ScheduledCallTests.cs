/*
 * Drives a GameEngine through simulated time and checks when scheduled callbacks stop running:
 * after a cancel through their handle or owner, or once the owner's node is destroyed. Start turns
 * a kind name into a tween delay, a repeating call or a routine and hands back the shared
 * IScheduledCall handle, so one test body can cover several schedulers. The callbacks raise
 * captured counters or append to a log. A test runs the engine, records the counts, makes its
 * change, runs on and compares.
 */
using System.Collections;
using Tessera.Engine.Scene;
using Tessera.Engine.Tests.Storage;
using Tessera.Engine.Time;

namespace Tessera.Engine.Tests;

public sealed class ScheduledCallTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Kinds => new() { "delayed", "repeating", "routine" };

    /// <summary>
    /// The delayed kind has no owner and fires once after 0.5 s, so tests about ownership leave it
    /// out. Unlisted kind names fall through to a routine.
    /// </summary>
    private static IScheduledCall Start(GameEngine e, string kind, object owner, Action call) => kind switch
    {
        "delayed" => e.Tweens.Delay(0.5f, call),
        "repeating" => e.Repeating.Repeat(owner, call, 0.5f, 0.5f),
        _ => e.Routines.Start(owner, EveryFrame(call)),
    };

    /// <summary>
    /// The call comes before the yield, so the first step already counts one call.
    /// </summary>
    private static IEnumerator EveryFrame(Action call)
    {
        while (true)
        {
            call();
            yield return null;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ACancelledCallNeverRunsAgain(string kind)
    {
        GameEngine e = EngineKit.Create(folder);
        int calls = 0, otherCalls = 0;
        IScheduledCall handle = Start(e, kind, this, () => calls++);
        Start(e, kind, this, () => otherCalls++);
        // 0.25 s is short of the 0.5 s delay, so the delayed and repeating calls are still at zero
        // here while the routine has already run.
        e.Run(0.25f);
        (int before, int otherBefore) = (calls, otherCalls);
        Assert.True(handle.IsPending);

        handle.Cancel();
        // 2 s goes well past 0.5 s, so the uncancelled call must have fired even for the one-shot
        // delay.
        e.Run(2f);

        Assert.False(handle.IsPending);
        Assert.Equal(before, calls);
        // Cancelling one call leaves the owner's others running.
        Assert.True(otherCalls > otherBefore);
    }

    [Fact]
    public void ARepeatingCallCanCancelItselfFromItsOwnCall()
    {
        GameEngine e = EngineKit.Create(folder);
        int calls = 0;
        // Declared before the Repeat call because the lambda captures the variable; it is assigned
        // by the time the callback first runs, 0.1 s later.
        RepeatingCall? call = null;
        call = e.Repeating.Repeat(this, () =>
        {
            calls++;
            call!.Cancel();
        }, 0.1f, 0.1f);
        e.Run(1f);
        Assert.Equal(1, calls);
        // The entry must be gone from the scheduler, not merely silenced.
        Assert.Equal(0, e.Repeating.Count);
    }

    // Three calls due in the same step, A, B and C, in that order; A and B share an owner. What A does from inside its call.
    [Theory]
    [InlineData("cancels B through its handle", "A@3 C@3")]
    [InlineData("cancels its own owner's calls", "A@3 C@3")]
    [InlineData("cancels C's owner's calls", "A@3 B@3")]
    [InlineData("cancels itself through its handle", "A@3 B@3 C@3")]
    [InlineData("adds a call due at once", "A@3 B@3 C@3 D@4")]
    public void ARepeatingCallCancelledOrAddedFromInsideACallTakesEffectInOrder(string what, string expected)
    {
        GameEngine e = EngineKit.Create(folder);
        var log = new List<string>();
        object first = new(), second = new();
        RepeatingCall? self = null, b = null;
        // The frame number shows the step as well as the order: A@3 C@3 means both ran in frame 3.
        void Note(string name) => log.Add($"{name}@{e.Clock.FrameCount}");
        self = e.Repeating.Repeat(first, () =>
        {
            Note("A");
            switch (what)
            {
                case "cancels B through its handle": b!.Cancel(); break;
                case "cancels its own owner's calls": e.Repeating.Cancel(first); break;
                case "cancels C's owner's calls": e.Repeating.Cancel(second); break;
                case "cancels itself through its handle": self!.Cancel(); break;
                // With a delay of 0, D is due at once yet is expected at frame 4, after the step
                // that added it. The interval of 10 keeps repeats out of the 0.5 s run.
                case "adds a call due at once": e.Repeating.Repeat(second, () => Note("D"), 0, 10); break;
            }
        }, 0.04f, 10);
        b = e.Repeating.Repeat(first, () => Note("B"), 0.04f, 10);
        e.Repeating.Repeat(second, () => Note("C"), 0.04f, 10);

        e.Run(0.5f);

        Assert.Equal(expected, string.Join(' ', log));
    }

    private sealed class Owner : NodeScript
    {
    }

    [Theory]
    [InlineData("repeating")]
    [InlineData("routine")]
    public void A_call_stops_once_the_node_of_the_script_that_owns_it_is_destroyed_and_the_others_go_on(string kind)
    {
        GameEngine e = EngineKit.Create(folder);
        Node parent = e.World.Spawn(new Node("parent"));
        Owner doomed = parent.AddChild(new Node("child")).Add(new Owner());
        Owner kept = e.World.Spawn(new Node("kept")).Add(new Owner());
        int doomedCalls = 0, keptCalls = 0;
        Start(e, kind, doomed, () => doomedCalls++);
        Start(e, kind, kept, () => keptCalls++);
        e.Run(1f);
        Assert.True(doomedCalls > 0);

        // Destroyed with its parent at the end of a frame; frames that destroy nothing come before and after.
        e.World.Destroy(parent);
        e.Update(EngineKit.Frame);
        e.EndFrame();
        (int doomedBefore, int keptBefore) = (doomedCalls, keptCalls);
        e.Run(2f);
        Assert.Equal(doomedBefore, doomedCalls);
        Assert.True(keptCalls > keptBefore);

        // A call its script starts once its node is gone runs no more than a routine's first step, taken at once.
        Start(e, kind, doomed, () => doomedCalls++);
        // Counted after Start, because a routine has already made one call by then.
        int started = doomedCalls;
        e.Run(2f);
        Assert.Equal(started, doomedCalls);
    }
}
