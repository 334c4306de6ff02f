using System.Buffers;
using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.Time;
using Tessera.Engine.UI;

namespace Tessera.Engine.Animation;

/// <summary>Runs every tween; factory helpers for the common kinds of change.</summary>
public sealed class Tweens
{
    // The running tweens in the order they were started, each with what the step reads of it while it waits out its delay.
    private Entry[] running = new Entry[16];
    private int count;
    private bool anyEnded;
    // While the step walks the list, callbacks may stop and replay tweens: the list then keeps its places until the step
    // is over, so no tween is passed by for a frame because one before it left, nor stepped early for taking its place.
    private bool stepping;
    private readonly Tween gone = new Gone();
    private readonly Dictionary<Type, object> callPools = new();
    private readonly GameClock clock;
    private readonly Random shakeRandom;
    // The clock's times at the last step: a tween passed by on its copy works out its time since the start from them.
    private double stepRunTime;
    private double stepGameTime;

    internal Tweens(GameClock clock, Random shakeRandom)
    {
        this.clock = clock;
        this.shakeRandom = shakeRandom;
    }

    public int RunningCount => count;

    /// <summary>Starts a tween built elsewhere.</summary>
    public T Play<T>(T tween) where T : Tween
    {
        // Keyed to the clock as it stands: started during a frame, the tween counts from the next one, as the time of this
        // one had passed before it existed.
        tween.Unmirror();
        tween.StartRunTime = clock.RunTime;
        tween.StartGameTime = clock.GameTime;
        tween.Runner = this;
        tween.Listed = true;
        if (count == running.Length) Array.Resize(ref running, count * 2);
        running[count++] = new Entry { Tween = tween };
        return tween;
    }

    /// <summary>Starts a tween made earlier over again, with its callbacks, from its target's value as it is now: a
    /// repeating effect keeps one tween instead of making a new one each time.</summary>
    public T Replay<T>(T tween) where T : Tween
    {
        // Most replays are of tweens that ended and left the list: only one still listed is looked for.
        if (tween.Listed)
        {
            for (int k = 0; k < count; k++)
            {
                if (!ReferenceEquals(running[k].Tween, tween)) continue;
                if (stepping)
                {
                    running[k] = new Entry { Tween = gone };
                    anyEnded = true;
                }
                else
                {
                    Array.Copy(running, k + 1, running, k, count - k - 1);
                    running[--count] = default;
                }
                break;
            }
        }
        tween.Rewind();
        return Play(tween);
    }

    public ValueTween<float> Float(object? target, Func<float> get, Action<float> set, float to, float duration) =>
        Play(new ValueTween<float>(target, get, set, to, duration));

    public ValueTween<Vector3> Vector(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        Play(new ValueTween<Vector3>(target, get, set, to, duration));

    public ValueTween<Vector2> Vector(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        Play(new ValueTween<Vector2>(target, get, set, to, duration));

    public ValueTween<Rgba> Color(object? target, Func<Rgba> get, Action<Rgba> set, Rgba to, float duration) =>
        Play(new ValueTween<Rgba>(target, get, set, to, duration));

    /// <summary>Fades a sprite's tint to <paramref name="to"/>; the view is the target.</summary>
    public ValueTween<Rgba> Color(SpriteView view, Rgba to, float duration) => Play(new ValueTween<Rgba>(view, TweenSlot.SpriteTint, to, duration));

    /// <summary>Fades a UI image's colour to <paramref name="to"/>; the image is the target.</summary>
    public ValueTween<Rgba> Color(UiImage image, Rgba to, float duration) => Play(new ValueTween<Rgba>(image, TweenSlot.ImageColor, to, duration));

    /// <summary>An integer counter from <paramref name="from"/> to <paramref name="to"/>; each step reports the value.</summary>
    public ValueTween<int> Count(object? target, int from, int to, float duration, Action<int> onValue)
    {
        // A count always starts from a given value, so it has no getter; each step reports straight to the caller.
        var t = new ValueTween<int>(target, null, onValue, to, duration);
        t.From(from);
        return Play(t);
    }

    /// <summary>World move.</summary>
    public ValueTween<Vector3> Move(Node node, Vector3 to, float duration) => Play(new ValueTween<Vector3>(node, TweenSlot.Position, to, duration));

    public ValueTween<Vector3> MoveLocal(Node node, Vector3 to, float duration) =>
        Play(new ValueTween<Vector3>(node, TweenSlot.LocalPosition, to, duration));

    public ValueTween<float> MoveX(Node node, float x, float duration) =>
        Float(node, () => node.Position.X, v => node.Position = node.Position with { X = v }, x, duration);

    public ValueTween<float> MoveY(Node node, float y, float duration) =>
        Float(node, () => node.Position.Y, v => node.Position = node.Position with { Y = v }, y, duration);

    public ValueTween<float> MoveLocalY(Node node, float y, float duration) =>
        Float(node, () => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, y, duration);

    /// <summary>Uniform local scale.</summary>
    public ValueTween<Vector3> Scale(Node node, float to, float duration) =>
        Play(new ValueTween<Vector3>(node, TweenSlot.LocalScale, new Vector3(to, to, to), duration));

    public ValueTween<float> Rotate(Node node, float angle, float duration) => Play(new ValueTween<float>(node, TweenSlot.LocalAngle, angle, duration));

    /// <summary>Shakes the angle about its rest value, fading out, and returns to rest.</summary>
    public ValueTween<float> ShakeAngle(Node node, float duration, float strength, int vibrato, float randomness)
    {
        int shakes = Math.Max(2, (int)(vibrato * duration));
        var points = new float[shakes + 1];
        float sign = shakeRandom.Next(2) == 0 ? -1 : 1;
        for (int k = 0; k < shakes; k++)
        {
            float fade = 1f - ((float)k / shakes);
            float jitter = 1f - ((float)shakeRandom.NextDouble() * randomness / 180f);
            points[k] = sign * strength * fade * jitter;
            sign = -sign;
        }
        points[shakes] = 0;
        float rest = 0;
        var t = new ValueTween<float>(node, () => rest, v => { }, 1, duration, (a, b, p) => p);
        t.SetEase(Ease.Linear);
        t.OnStep(() =>
        {
            float f = Math.Clamp(t.Elapsed - t.Delay, 0, duration) / duration * shakes;
            int k = Math.Min((int)f, shakes - 1);
            float from = k == 0 ? 0 : points[k - 1];
            node.LocalAngle = rest + from + ((points[k] - from) * (f - k));
        });
        t.OnComplete(() => node.LocalAngle = rest);
        return Play(t);
    }

    /// <summary>Calls <paramref name="action"/> after a delay in real time.</summary>
    public DelayedCall Delay(float seconds, Action action, object? target = null) => Play(new DelayedCall(seconds, action, target));

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="state"/> after a delay in real time, as <see cref="Delay(float, Action, object?)"/>
    /// but with no handle: the call comes from a pool and goes back to it once it has run or was stopped, so effects
    /// scheduled by the dozen make no garbage. Give a static lambda; the state carries what it needs.
    /// </summary>
    public void Delay<T>(float seconds, Action<T> action, T state, object? target = null)
    {
        if (!callPools.TryGetValue(typeof(T), out object? found)) callPools[typeof(T)] = found = new Stack<PooledCall<T>>();
        var pool = (Stack<PooledCall<T>>)found;
        PooledCall<T> call = pool.TryPop(out PooledCall<T>? free) ? free : new PooledCall<T>(pool);
        call.Set(seconds, action, state, target);
        Play(call);
    }

    public Sequence Sequence(object? target = null) => Play(new Sequence(target));

    /// <summary>Stops every tween; with <paramref name="complete"/>, each first jumps to its end.</summary>
    public void KillAll(bool complete = false)
    {
        foreach (Tween t in Listed())
        {
            if (t.Owner == null) t.Kill(complete);
        }
        RemoveFinished();
    }

    /// <summary>Jumps every finite tween to its end (callbacks run); looping-for-ever tweens keep running.</summary>
    public void CompleteAll()
    {
        // Completion callbacks may start new tweens; those are left to run.
        foreach (Tween t in Listed())
        {
            if (t.Owner == null) t.Complete();
        }
        RemoveFinished();
    }

    /// <summary>Stops the tweens of one target.</summary>
    public void Kill(object target, bool complete = false)
    {
        if (!complete)
        {
            // Nothing runs on a plain stop, so the list cannot change under the loop.
            for (int k = 0; k < count; k++)
            {
                Tween t = running[k].Tween;
                if (t.Owner == null && ReferenceEquals(t.Target, target)) t.Kill();
            }
        }
        else
        {
            // Completion callbacks may start or stop tweens: they run over a copy, from a pool.
            int n = count;
            Tween[] copy = ArrayPool<Tween>.Shared.Rent(n);
            for (int k = 0; k < n; k++) copy[k] = running[k].Tween;
            for (int k = 0; k < n; k++)
            {
                if (copy[k].Owner == null && ReferenceEquals(copy[k].Target, target)) copy[k].Kill(true);
            }
            ArrayPool<Tween>.Shared.Return(copy, clearArray: true);
        }
        RemoveFinished();
    }

    public bool IsTweening(object target)
    {
        for (int k = 0; k < count; k++)
        {
            Tween t = running[k].Tween;
            if (t.IsActive && t.Owner == null && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    internal void Ended() => anyEnded = true;

    /// <summary>The time since its start of a tween the last step passed by on its copy, as that step worked it out.</summary>
    internal float WaitedBy(Tween t) => (float)(t.UsesRealTime ? stepRunTime - t.StartRunTime : stepGameTime - t.StartGameTime);

    /// <summary>The tween is about to change or end: the step reads it again.</summary>
    internal void Unmirrored(Tween t)
    {
        for (int k = 0; k < count; k++)
        {
            if (ReferenceEquals(running[k].Tween, t)) running[k].Mirrored = false;
        }
    }

    private Tween[] Listed()
    {
        var all = new Tween[count];
        for (int k = 0; k < count; k++) all[k] = running[k].Tween;
        return all;
    }

    internal void Step()
    {
        // Callbacks start and stop tweens, never move the clock: its times hold for the whole step.
        double runTime = clock.RunTime;
        double gameTime = clock.GameTime;
        stepRunTime = runTime;
        stepGameTime = gameTime;
        int n = count;
        stepping = true;
        try
        {
            for (int k = 0; k < n; k++)
            {
                // Delayed calls waiting their turn are most of the list on a busy frame: on the copy, no tween is read.
                ref Entry e = ref running[k];
                if (e.Mirrored && e.Node is not { IsDestroyed: true } && (float)((e.RealTime ? runTime : gameTime) - e.Start) < e.Delay) continue;
                Tween t = e.Tween;
                if (!t.IsActive || t.Owner != null) continue;
                if (t.AwaitsNode && t.Target is NodeScript script && script.AttachedNode is { } attached)
                {
                    t.TargetNode = attached;
                    t.AwaitsNode = false;
                }
                if (t.TargetNode is { IsDestroyed: true })
                {
                    t.IsActive = false;
                    continue;
                }
                float elapsed = (float)(t.UsesRealTime ? runTime - t.StartRunTime : gameTime - t.StartGameTime);
                if (elapsed < t.Delay)
                {
                    t.Elapsed = elapsed;
                    if (!t.AwaitsNode) Mirror(ref running[k], t);
                }
                else t.AdvanceTo(elapsed);
            }
        }
        finally
        {
            stepping = false;
        }
        RemoveFinished();
    }

    /// <summary>Drops the tweens that ended or joined a sequence, in one pass; pooled calls go back to their pool.</summary>
    private void RemoveFinished()
    {
        if (!anyEnded || stepping) return;
        anyEnded = false;
        int kept = 0;
        for (int k = 0; k < count; k++)
        {
            // A tween on its copy is running and not in a sequence: it is kept without being read.
            Tween t = running[k].Tween;
            if (running[k].Mirrored || (t.IsActive && t.Owner == null))
            {
                // Most frames nothing ended: then nothing is written back.
                if (kept != k) running[kept] = running[k];
                kept++;
                continue;
            }
            t.Listed = false;
            t.Released();
        }
        Array.Clear(running, kept, count - kept);
        count = kept;
    }

    private static void Mirror(ref Entry e, Tween t)
    {
        e.RealTime = t.UsesRealTime;
        e.Start = e.RealTime ? t.StartRunTime : t.StartGameTime;
        e.Delay = t.Delay;
        e.Node = t.TargetNode;
        e.Mirrored = true;
        t.Mirrored = true;
    }

    private struct Entry
    {
        public Tween Tween;

        // Set while the fields below hold what the tween holds: the step may then pass it by on them alone.
        public bool Mirrored;
        public bool RealTime;
        public float Delay;
        public double Start;

        // The node behind its target, whose destruction stops it.
        public Node? Node;
    }

    // What a tween replayed during the step leaves in its old place until the step is over.
    private sealed class Gone : Tween
    {
        public Gone()
        {
            IsActive = false;
        }

        protected override void Apply(float progress)
        {
        }
    }
}
