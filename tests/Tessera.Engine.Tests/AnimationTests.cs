/*
 * Checks the engine's tweens, delayed and repeating calls, sequences and counters by running a
 * real engine in simulated time. Apart from the two easing tests, a test creates an engine over
 * the temporary folder, starts work through its Tweens or Repeating, advances it with Run
 * (seconds) or Update (one step), then reads the value, the callbacks and often RunningCount.
 * Values live in captured locals or on nodes, so what a step wrote can be read straight after it.
 * Frames are 1/60 s, and many expected numbers are plain frame arithmetic. Rig and the small node
 * scripts are fixtures for the tests beside them.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.Tests.Storage;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests;

public sealed class AnimationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no two cases share this folder,
    /// and Dispose runs after each.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(Ease.Default)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutSine)]
    public void EasingsStartAtZeroAndEndAtOne(Ease ease)
    {
        // A curve that missed 0 or 1 would make a tween jump as it starts or stop short of its end
        // value.
        Assert.Equal(0f, Easing.Apply(ease, 0f), 4);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 4);
    }

    [Fact]
    public void OutBackOvershootsAndInBackDipsBelowZero()
    {
        // Sampled at 0, 0.01 and so on to 1. A peak near 1.1 means a move from 0 to 10 reaches
        // about 11 before it settles, and the dip near -0.1 first takes it back to about -1.
        float peak = Enumerable.Range(0, 101).Max(k => Easing.Apply(Ease.OutBack, k / 100f));
        float dip = Enumerable.Range(0, 101).Min(k => Easing.Apply(Ease.InBack, k / 100f));
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.InRange(dip, -0.11f, -0.09f);
    }

    [Fact]
    public void YoyoGoesThereAndBackAndRestartJumpsBack()
    {
        GameEngine e = EngineKit.Create(folder);
        float yoyo = 0;
        float restart = 0;
        // Two loops of 0.5 s last 1 s. At 0.75 s both are halfway through their second loop and
        // read 0.5, yoyo on its way down and restart on its way up from 0 again.
        e.Tweens.Float(null, () => yoyo, v => yoyo = v, 1, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopKind.Yoyo);
        e.Tweens.Float(null, () => restart, v => restart = v, 1, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopKind.Restart);
        e.Run(0.5f);
        // Only yoyo is checked here: at 0.5 s it is at its turn, while restart is just where it
        // jumps from 1 to 0.
        Assert.Equal(1f, yoyo, 2);
        e.Run(0.25f);
        Assert.Equal(0.5f, yoyo, 1);
        Assert.Equal(0.5f, restart, 1);
        // This brings the time to 1.05 s, past the end of both, so they rest on their last values
        // and have left the running list.
        e.Run(0.3f);
        Assert.Equal(0f, yoyo, 3);
        Assert.Equal(1f, restart, 3);
        Assert.Equal(0, e.Tweens.RunningCount);
    }

    /// <summary>
    /// Does nothing itself; it only gives a tween a script as its target, on a node or not yet on
    /// one.
    /// </summary>
    private sealed class Holder : NodeScript
    {
    }

    /// <summary>A node under a moved, grown and turned parent, with a sprite and an image on it.</summary>
    private sealed class Rig
    {
        public readonly GameEngine Engine;
        public readonly Node Node = new("n") { LocalPosition = new Vector3(1, 0.5f, 0), LocalScale = new Vector3(1, 2, 1), LocalAngle = 10 };
        public readonly SpriteView View;
        public readonly UiImage Image;

        public Rig(GameEngine engine)
        {
            Engine = engine;
            // With the parent moved, doubled and turned, the node's world and local positions
            // differ, so a tween that wrote one in place of the other would show in State.
            var parent = new Node("p") { LocalPosition = new Vector3(2, -1, 0), LocalScale = new Vector3(2, 2, 1), LocalAngle = 30 };
            View = Node.Add(new SpriteView { Tint = new Rgba(1, 0.5f, 0.25f) });
            Image = Node.Add(new UiImage { Color = new Rgba(0.2f, 0.4f, 0.6f) });
            parent.AddChild(Node);
            engine.World.Spawn(parent);
        }

        /// <summary>
        /// Holds every value the kinds of tween can change, not only the one under test, so a tween
        /// that also touched a neighbour's value would make the two rigs differ.
        /// </summary>
        public string State() => $"{Node.Position} {Node.LocalPosition} {Node.LocalScale} {Node.LocalAngle} {View.Tint} {Image.Color}";

        // Changed while the tween waits out its delay: it must start from what the target is when it begins.
        public void Disturb()
        {
            Node.LocalPosition += new Vector3(0.25f, 0, 0);
            Node.LocalScale *= 1.5f;
            Node.LocalAngle += 5;
            View.Tint = View.Tint with { G = 0.75f };
            Image.Color = Image.Color with { R = 0.9f };
        }

        /// <summary>
        /// Starts one kind of tween in one of two forms: the engine's own method, or a general
        /// tween through a getter and a setter. Both forms share target, end value and length, so
        /// any difference between the rigs comes from how the value is written. A uniform scale of
        /// 3 is matched by the vector (3, 3, 3).
        /// </summary>
        public Tween Start(string kind, bool throughDelegates)
        {
            Tweens t = Engine.Tweens;
            Node n = Node;
            var to = new Vector3(-3, 4, 0.5f);
            var tint = new Rgba(0, 0, 1, 0.5f);
            Tween tween = (kind, throughDelegates) switch
            {
                ("move", false) => t.Move(n, to, 1),
                ("move", true) => t.Vector(n, () => n.Position, v => n.Position = v, to, 1),
                ("move local", false) => t.MoveLocal(n, to, 1),
                ("move local", true) => t.Vector(n, () => n.LocalPosition, v => n.LocalPosition = v, to, 1),
                ("scale", false) => t.Scale(n, 3, 1),
                ("scale", true) => t.Vector(n, () => n.LocalScale, v => n.LocalScale = v, new Vector3(3, 3, 3), 1),
                ("rotate", false) => t.Rotate(n, -45, 1),
                ("rotate", true) => t.Float(n, () => n.LocalAngle, v => n.LocalAngle = v, -45, 1),
                ("tint", false) => t.Color(View, tint, 1),
                ("tint", true) => t.Color(View, () => View.Tint, c => View.Tint = c, tint, 1),
                ("image", false) => t.Color(Image, tint, 1),
                ("image", true) => t.Color(Image, () => Image.Color, c => Image.Color = c, tint, 1),
                _ => throw new ArgumentException(kind),
            };
            // The delay leaves 15 frames for Disturb to act before the first step, OutBack takes
            // the value past its end, and the yoyo covers the way back as well.
            return tween.SetDelay(0.25f).SetEase(Ease.OutBack).SetLoops(2, LoopKind.Yoyo);
        }
    }

    // The engine's own kinds write straight to their target; each must give, frame by frame, what the same tween
    // through a getter and a setter of that value gives.
    [Theory]
    [InlineData("move")]
    [InlineData("move local")]
    [InlineData("scale")]
    [InlineData("rotate")]
    [InlineData("tint")]
    [InlineData("image")]
    public void EachKindOfTweenChangesItsOwnValueAsTheSameTweenThroughAGetterAndASetterDoes(string kind)
    {
        // Each rig needs an engine of its own, as both tweens run at once; the second engine gets
        // a separate folder. rigs[0] uses the engine's own kind and rigs[1] the delegates.
        using var otherFolder = new TempFolder();
        var rigs = new[] { new Rig(EngineKit.Create(folder)), new Rig(EngineKit.Create(otherFolder)) };
        foreach (Rig r in rigs) r.Start(kind, throughDelegates: r == rigs[1]);
        string start = rigs[0].State();
        var seen = new List<string>();
        for (int frame = 0; frame < 170; frame++)
        {
            // Frame 5 falls inside the 0.25 s delay, so both tweens must read their start value
            // after this change, not when they were created.
            if (frame == 5) Array.ForEach(rigs, r => r.Disturb());
            foreach (Rig r in rigs) r.Engine.Run(EngineKit.Frame);
            Assert.Equal(rigs[1].State(), rigs[0].State());
            seen.Add(rigs[0].State());
        }
        Assert.Equal(0, rigs[0].Engine.Tweens.RunningCount);
        // Equal states alone would also pass if neither tween moved, so the run must show many
        // different states.
        Assert.True(seen.Distinct().Count() > 80, "the tween moves its value through its run");
        // What Disturb changed is still there after the yoyo has come back, so the last state is
        // not the one taken before the loop.
        Assert.NotEqual(start, seen[^1]);
    }

    // The target may be the node, a script on it, or a script that was not on a node when the tween began.
    [Theory]
    [InlineData("node")]
    [InlineData("script")]
    [InlineData("script attached later")]
    public void ATweenStopsWithoutAStepOnceTheNodeOfItsTargetIsDestroyed(string target)
    {
        GameEngine e = EngineKit.Create(folder);
        var node = new Node("n");
        var holder = new Holder();
        if (target != "script attached later") node.Add(holder);
        e.World.Spawn(node);
        float v = 0;
        e.Tweens.Float(target == "node" ? node : holder, () => v, x => v = x, 1, 1f).SetEase(Ease.Linear);
        // The tween already exists and had no node to find through its target, so the link to the
        // node has to be noticed after the start.
        if (target == "script attached later") node.Add(holder);
        e.Run(0.25f);
        float before = v;
        // Shows that the tween was really running, without which a value standing still after the
        // destruction would prove nothing.
        Assert.True(before > 0);

        e.World.DestroyNow(node);
        e.Run(0.25f);

        // The value must be exactly the one before: neither a last step nor a jump to the end
        // value of 1 is allowed, and the tween is off the list.
        Assert.Equal((before, 0), (v, e.Tweens.RunningCount));
    }

    /// <summary>
    /// The number in each case counts what is left of the tween under test, without the ten-second
    /// tween that runs beside it.
    /// </summary>
    [Theory]
    [InlineData("runs to its end", 0)]
    [InlineData("stopped", 0)]
    [InlineData("stopped at its end", 0)]
    [InlineData("left running", 1)]
    [InlineData("stopped by target", 0)]
    [InlineData("joined a sequence", 1)]
    [InlineData("replayed after it ended", 1)]
    public void EveryWayATweenEndsTakesItOffTheRunningListByTheNextStep(string how, int left)
    {
        GameEngine e = EngineKit.Create(folder);
        float v = 0;
        var target = new object();
        ValueTween<float> t = e.Tweens.Float(target, () => v, x => v = x, 1, 0.2f);
        DelayedCall call = e.Tweens.Delay(5, () => v = -1);
        // The call is cancelled in every case, and one that keeps running is always there beside them.
        e.Tweens.Float(null, () => 0, _ => { }, 1, 10);
        // Halfway through the 0.2 s tween, so the cases that stop it or move it act on one that is
        // still running.
        e.Run(0.1f);
        switch (how)
        {
            case "runs to its end": e.Run(0.2f); break;
            case "stopped": t.Kill(); break;
            case "stopped at its end": t.Kill(complete: true); break;
            case "left running": break;
            case "stopped by target": e.Tweens.Kill(target); break;
            // The tween leaves the list for the sequence, which is listed in its place, so the
            // count stays at one.
            case "joined a sequence": e.Tweens.Sequence().Append(t); break;
            case "replayed after it ended":
                e.Run(0.2f);
                e.Tweens.Replay(t);
                break;
        }
        call.Cancel();
        // An ended tween may stay listed until the next step, so one step is run before counting.
        e.Update(1 / 60f);
        // The extra one is the ten-second tween, which no case touches.
        Assert.Equal(left + 1, e.Tweens.RunningCount);
    }

    // A call that has waited a few frames is passed by on what the list copied of it: each change must still be seen at
    // once. Fired: the run time it fired at, or -1 for never.
    [Theory]
    [InlineData("left alone", 0.5, 1)]
    [InlineData("delay shortened", 0.3, 1)]
    [InlineData("target destroyed", -1, 0)]
    [InlineData("cancelled", -1, 0)]
    [InlineData("joined a sequence", 0.5 + (10 / 60.0), 1)]
    public void A_call_changed_while_it_waits_is_seen_by_the_next_step(string how, double fired, int listed)
    {
        GameEngine e = EngineKit.Create(folder);
        var node = new Node("n");
        e.World.Spawn(node);
        double firedAt = -1;
        DelayedCall call = e.Tweens.Delay(0.5f, () => firedAt = e.Clock.RunTime, node);
        // Ten frames are about 0.167 s, earlier than any case's due time, so the call is still
        // waiting when it is changed.
        for (int k = 0; k < 10; k++) e.Update(EngineKit.Frame);
        // Its time since the start is the step's, though the step no longer writes it.
        Assert.Equal((float)e.Clock.RunTime, call.Elapsed);

        switch (how)
        {
            // The new delay counts from the call's first start, not from this change: it fires at
            // 0.3 s, not at 0.167 + 0.3.
            case "delay shortened": call.SetDelay(0.3f); break;
            case "target destroyed": e.World.DestroyNow(node); break;
            case "cancelled": call.Cancel(); break;
            // In a sequence the delay starts afresh: ten frames have passed, so it fires at 10/60
            // + 0.5, about 0.667 s. The sequence is then the one entry listed.
            case "joined a sequence": e.Tweens.Sequence().Append(call); break;
        }
        e.Update(EngineKit.Frame);
        Assert.Equal(listed, e.Tweens.RunningCount);
        Assert.Equal(how is not ("target destroyed" or "cancelled"), call.IsPending);
        // With these, 71 frames or about 1.18 s have passed, beyond the latest due time, so a call
        // that has not fired by now never will.
        for (int k = 0; k < 60; k++) e.Update(EngineKit.Frame);

        if (fired < 0) Assert.Equal(-1, firedAt);
        else Assert.InRange(firedAt, fired, fired + EngineKit.Frame);
    }

    [Fact]
    public void AReplayedTweenRunsAgainFromWhereItsTargetNowIsAndCompletesAgain()
    {
        GameEngine e = EngineKit.Create(folder);
        float v = 0;
        int done = 0;
        ValueTween<float> t = e.Tweens.Float(null, () => v, x => v = x, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        e.Run(0.6f);
        Assert.Equal((1f, 1), (v, done));

        // The replay must read this value as its new start: from -1 to 1 the halfway point is 0,
        // whereas a replay from the first start would give 0.5.
        v = -1;
        e.Tweens.Replay(t);
        e.Run(0.25f);
        Assert.Equal(0f, v, 1);
        e.Run(0.3f);
        // The completion callback stays on the tween through a replay, so it has now run twice.
        Assert.Equal((1f, 2, 0), (v, done, e.Tweens.RunningCount));

        // Given a new end, a replay goes there.
        e.Tweens.Replay(t.To(3));
        e.Run(0.6f);
        Assert.Equal((3f, 3), (v, done));

        // Killed with the rest (a scene's end), it can still be replayed; replayed while it runs, it starts over once.
        e.Tweens.Replay(t);
        e.Tweens.KillAll();
        e.Tweens.Replay(t);
        e.Tweens.Replay(t);
        // Two replays in a row must not list the same tween twice, or it would step twice a frame.
        Assert.Equal(1, e.Tweens.RunningCount);
    }

    // A call due at the tenth frame, listed after one tween and before two others, changes the running list from its
    // callback and plays a new tween. The tween right after the call still steps that frame, and a tween replayed or
    // played there takes its first step on the next frame, whatever its place in the list.
    [Theory]
    [InlineData("replays the tween before it", "before")]
    [InlineData("replays a tween after it", "later")]
    [InlineData("stops the tween before it by its target", null)]
    [InlineData("completes the tween before it by its target", null)]
    public void A_callback_that_changes_the_running_list_leaves_every_other_tween_its_step(string what, string? replayed)
    {
        GameEngine e = EngineKit.Create(folder);
        int frame = 0;
        var firstSteps = new Dictionary<string, int>();
        // Builds a 2 s tween that notes the first frame it steps in since firstSteps was last
        // cleared; TryAdd keeps the earliest frame and ignores later steps.
        ValueTween<float> Linear(string name, object? target, Action<float> set) =>
            e.Tweens.Float(target, () => 0, set, 1, 2).SetEase(Ease.Linear).OnStep(() => firstSteps.TryAdd(name, frame));
        var target = new object();
        ValueTween<float> before = Linear("before", target, _ => { });
        // Assigned only after the call is scheduled, so that the tween stands after the call in
        // the list. The callback runs at frame 10, when it has long been set.
        ValueTween<float>? later = null;
        // Nine and a half frames lie between two steps, so rounding cannot move the call off the
        // tenth.
        e.Tweens.Delay(EngineKit.Frame * 9.5f, () =>
        {
            // Forgets the steps taken so far, so that what is recorded from here on tells whether
            // a tween stepped again in frame 10 or first in frame 11.
            firstSteps.Clear();
            switch (what)
            {
                case "replays the tween before it": e.Tweens.Replay(before); break;
                case "replays a tween after it": e.Tweens.Replay(later!); break;
                case "stops the tween before it by its target": e.Tweens.Kill(target); break;
                case "completes the tween before it by its target": e.Tweens.Kill(target, complete: true); break;
            }
            Linear("played", null, _ => { });
        });
        float watched = 0;
        // Stands right after the call in the list, the place most easily skipped if the callback's
        // changes shifted entries during the step.
        Linear("watched", null, v => watched = v);
        later = Linear("later", null, _ => { });

        for (frame = 1; frame <= 20; frame++)
        {
            float last = watched;
            e.Run(EngineKit.Frame);
            // The tween lasts 120 frames, so it must rise in each of these 20; a skipped step
            // would leave the value equal.
            Assert.True(watched > last, $"the tween after the call stepped at frame {frame}");
        }
        // The callback ran in frame 10, so a 10 here would mean the new tween stepped in the frame
        // that created it.
        Assert.Equal(11, firstSteps["played"]);
        if (replayed != null) Assert.Equal(11, firstSteps[replayed]);
    }

    /// <summary>
    /// Runs the same schedule twice: the first round fills the pool and checks order and time, the
    /// second must reuse it without allocating.
    /// </summary>
    [Fact]
    public void PooledCallsRunWithTheirStateAtTheirTimeAndAreReusedWithoutGarbage()
    {
        GameEngine e = EngineKit.Create(folder);
        var log = new List<(int Call, double At)>();
        var target = new object();
        void Schedule(int round)
        {
            // The lambda is static and gets what it needs as state, since one that captured
            // variables would allocate a closure for each call. The calls are due at 0, 0.1, 0.2
            // and 0.3 s.
            for (int k = 0; k < 4; k++) e.Tweens.Delay(0.1f * k, static s => s.Log.Add((s.Call, s.Engine.Clock.RealTime)), (Log: log, Call: (round * 10) + k, Engine: e));
            // Stopped with its target before its time: it never runs, and its place in the pool is not lost.
            e.Tweens.Delay(0.05f, static s => s.Add((-1, 0)), log, target);
        }
        Schedule(0);
        e.Tweens.Kill(target);
        e.Run(0.5f);
        Assert.Equal([0, 1, 2, 3], log.Select(c => c.Call));
        Assert.InRange(log[3].At, 0.3, 0.3 + (1 / 60.0));
        Assert.Equal(0, e.Tweens.RunningCount);

        log.Clear();
        // Room is made before measuring, so that a growing log is not counted as garbage of the
        // tweens.
        log.Capacity = 16;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Schedule(1);
        e.Tweens.Kill(target);
        for (int k = 0; k < 30; k++) e.Update(1 / 60f);
        // Read before the asserts below, whose queries and arrays allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal([10, 11, 12, 13], log.Select(c => c.Call));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void EndlessLoopKeepsRunningAndIgnoresCompleteAll()
    {
        GameEngine e = EngineKit.Create(folder);
        int loops = 0;
        float v = 0;
        float previous = 0;
        e.Tweens.Float(null, () => v, x => v = x, 1, 0.2f).SetLoops(-1).OnStep(() =>
        {
            // The value falls only when a loop starts again, so each fall counts as one loop.
            if (v < previous) loops++;
            previous = v;
        });
        e.Run(2f);
        e.Tweens.CompleteAll();
        // Two seconds hold ten loops of 0.2 s; eight leaves room for wraps at the edges.
        // CompleteAll must leave the tween running, as an endless loop has no end to go to.
        Assert.True(loops >= 8, $"loops {loops}");
        Assert.Equal(1, e.Tweens.RunningCount);
    }

    [Fact]
    public void SequenceRunsItsPartsInOrderWithIntervalsAndCallbacks()
    {
        GameEngine e = EngineKit.Create(folder);
        var node = new Node();
        var log = new List<string>();
        // The parts lie end to end: the move until 0.5 s, the pause until 1 s, the callback there,
        // and the scale until 1.5 s. The checks at 0.6, 1.1 and 1.6 s each fall just after one of
        // these points.
        Sequence seq = e.Tweens.Sequence(node);
        seq.Append(e.Tweens.MoveLocal(node, new Vector3(1, 0, 0), 0.5f).OnComplete(() => log.Add("moved")));
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() => log.Add("called"));
        seq.Append(e.Tweens.Scale(node, 2, 0.5f));
        seq.OnComplete(() => log.Add("done"));
        e.Run(0.6f);
        Assert.Equal(new[] { "moved" }, log);
        Assert.Equal(1f, node.LocalPosition.X, 3);
        e.Run(0.5f);
        Assert.Equal(new[] { "moved", "called" }, log);
        e.Run(0.5f);
        Assert.Equal(new[] { "moved", "called", "done" }, log);
        Assert.Equal(2f, node.LocalScale.X, 3);
    }

    [Fact]
    public void LoopingSequenceStartsEachLoopFromItsFirstValues()
    {
        GameEngine e = EngineKit.Create(folder);
        var node = new Node { LocalPosition = new Vector3(0, -4, 0) };
        Sequence seq = e.Tweens.Sequence(node);
        seq.Append(e.Tweens.MoveLocal(node, new Vector3(0, 1, 0), 1f).SetEase(Ease.Linear));
        seq.AppendInterval(0.5f);
        seq.SetLoops(-1);
        // One loop takes 1.5 s, so this is 0.1 s into the second: -4 + 5 × 0.1 = -3.5. Had the
        // loop begun where the first one left the node, Y would be 1.
        e.Run(1.5f + 0.1f);
        Assert.InRange(node.LocalPosition.Y, -4f, -3f);
    }

    /// <summary>
    /// Runs an action once from inside the engine's frame, to start a tween in the middle of a step
    /// rather than between two.
    /// </summary>
    private sealed class StartsInItsFrame : NodeScript
    {
        public Action? Start { get; set; }

        protected internal override void EveryFrame()
        {
            Start?.Invoke();
            // Cleared after its first use, or a new tween would be started in every frame.
            Start = null;
        }
    }

    [Fact]
    public void ATweenCountsFromItsStartOnTheClockWhereverItWasStarted()
    {
        GameEngine e = EngineKit.Create(folder);
        var between = new Node();
        var inside = new Node();
        bool called = false;
        // Sixty units in one second make X equal to the number of frames the tween has counted.
        e.Tweens.MoveLocal(between, new Vector3(60, 0, 0), 1f).SetEase(Ease.Linear);
        e.Tweens.Delay(1f, () => called = true);
        // Started inside the frame: that frame's time had passed before the tween existed.
        e.World.Spawn(inside).Add(new StartsInItsFrame
        {
            Start = () => e.Tweens.MoveLocal(inside, new Vector3(60, 0, 0), 1f).SetEase(Ease.Linear),
        });

        e.Run(EngineKit.Frame * 59);
        Assert.False(called);
        Assert.Equal(59f, between.LocalPosition.X, 2);
        // One less than the other: the tween was started during the first frame, which does not
        // count for it.
        Assert.Equal(58f, inside.LocalPosition.X, 2);

        // Sixty steps of 1/60 s make a second: the call does not wait for a 61st frame.
        e.Run(EngineKit.Frame);
        Assert.True(called);
        // Compared exactly, unlike the positions on the way: the last step must land on the end
        // value itself.
        Assert.Equal(60f, between.LocalPosition.X);
        e.Run(EngineKit.Frame);
        Assert.Equal(60f, inside.LocalPosition.X);
    }

    [Fact]
    public void DelayedCallsCountRealTimeWhileRepeatingCallsFollowTheTimeScale()
    {
        GameEngine e = EngineKit.Create(folder);
        // Stops scaled time only; the delayed call must still fire within the real second that
        // follows, while the repeating one must not run.
        e.Clock.TimeScale = 0;
        bool delayed = false;
        int repeats = 0;
        e.Tweens.Delay(0.5f, () => delayed = true);
        e.Repeating.Repeat(this, () => repeats++, 0.1f, 0.1f);
        e.Run(1f);
        Assert.True(delayed);
        Assert.Equal(0, repeats);
        e.Clock.TimeScale = 1;
        e.Run(1f);
        // One second at 0.1 s apart gives ten calls, or nine if rounding puts the last just past
        // the end.
        Assert.InRange(repeats, 9, 10);
    }

    [Fact]
    public void RepeatingCallsStopWhileTheApplicationIsPaused()
    {
        GameEngine e = EngineKit.Create(folder);
        int repeats = 0;
        e.Repeating.Repeat(this, () => repeats++, 1f, 1f);
        // Of the 31 s that follow, only the last 0.5 s is spent unpaused, which is short of the 1
        // s to the first call. Counting any of the paused stretches would make it fire.
        e.SetAppPaused(true);
        e.PassBackgroundTime(30);
        e.Run(0.5f);
        e.SetAppPaused(false);
        e.Run(0.5f);
        Assert.Equal(0, repeats);
    }

    [Theory]
    [InlineData(true, 10f, 1)]
    [InlineData(false, 5f, 0)]
    public void StoppingATargetWithOrWithoutCompletion(bool complete, float expectedX, int completions)
    {
        GameEngine e = EngineKit.Create(folder);
        var node = new Node();
        var other = new Node();
        int done = 0;
        e.Tweens.MoveLocal(node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        e.Tweens.MoveLocal(other, new Vector3(10, 0, 0), 1f);
        e.Run(0.5f);
        // Halfway along, X is 5. With completion the node goes to 10 and the callback runs once;
        // without it the node stays at 5 and the callback does not run.
        e.Tweens.Kill(node, complete);
        e.Run(0.1f);
        Assert.Equal(expectedX, node.LocalPosition.X, 1);
        Assert.Equal(completions, done);
        // Stopping one target must leave the tweens of others running.
        Assert.True(e.Tweens.IsTweening(other));
        e.Tweens.KillAll(false);
        Assert.Equal(0, e.Tweens.RunningCount);
    }

    [Fact]
    public void CounterReportsEveryIntegerStepToItsTarget()
    {
        GameEngine e = EngineKit.Create(folder);
        var seen = new List<int>();
        e.Tweens.Count(null, 0, 216, 2f, seen.Add);
        e.Run(1f);
        int mid = seen[^1];
        e.Run(1.1f);
        Assert.InRange(mid, 100, 215);
        Assert.Equal(216, seen[^1]);
        // Comparing the list with its sorted self shows the counter never goes back on its way up;
        // repeated values are allowed.
        Assert.Equal(seen.OrderBy(x => x), seen);
    }

    // Every step reports, changed or not, the rounded value a count through its own getter, setter and rounding gives.
    [Theory]
    [InlineData(0, 216, 2f, Ease.Default)]
    [InlineData(1500, 37, 0.7f, Ease.Linear)]
    [InlineData(-5, 5, 1f, Ease.OutBack)]
    [InlineData(9, 9, 0.5f, Ease.InOutSine)]
    public void A_count_reports_each_step_what_a_rounding_tween_through_a_setter_does(int from, int to, float seconds, Ease ease)
    {
        GameEngine e = EngineKit.Create(folder);
        var counted = new List<int>();
        var reference = new List<int>();
        int current = from;
        e.Tweens.Count(null, from, to, seconds, counted.Add).SetEase(ease).SetDelay(0.1f);
        // Rebuilds the count from a general tween: it interpolates, rounds to the nearest integer,
        // and records what it sets. With OutBack from -5 to 5 the peak is about -5 + 10 × 1.1 = 6,
        // so values beyond the end must be reported too.
        e.Tweens.Play(new ValueTween<int>(null, () => current, v => reference.Add(current = v), to, seconds,
            (a, b, p) => (int)MathF.Round(a + ((b - a) * p))).From(from)).SetEase(ease).SetDelay(0.1f);
        e.Run(seconds + 0.5f);

        // The whole lists are compared, so the number of reports must match as well as their
        // values; counting from 9 to 9 still reports on each step.
        Assert.Equal(reference, counted);
        Assert.Equal(to, counted[^1]);
    }
}
