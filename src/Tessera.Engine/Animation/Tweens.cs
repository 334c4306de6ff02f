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
    private readonly List<Tween> running = new();
    private bool anyEnded;
    // While the step walks the list, callbacks may stop and replay tweens: the list then keeps its places until the step
    // is over, so no tween is passed by for a frame because one before it left, nor stepped early for taking its place.
    private bool stepping;
    private readonly Tween gone = new Gone();
    private readonly Dictionary<Type, object> callPools = new();
    private readonly GameClock clock;
    private readonly Random shakeRandom;

    internal Tweens(GameClock clock, Random shakeRandom)
    {
        this.clock = clock;
        this.shakeRandom = shakeRandom;
    }

    public int RunningCount => running.Count;

    /// <summary>Starts a tween built elsewhere.</summary>
    public T Play<T>(T tween) where T : Tween
    {
        // Keyed to the clock as it stands: started during a frame, the tween counts from the next one, as the time of this
        // one had passed before it existed.
        tween.StartRunTime = clock.RunTime;
        tween.StartGameTime = clock.GameTime;
        tween.Runner = this;
        tween.Listed = true;
        running.Add(tween);
        return tween;
    }

    /// <summary>Starts a tween made earlier over again, with its callbacks, from its target's value as it is now: a
    /// repeating effect keeps one tween instead of making a new one each time.</summary>
    public T Replay<T>(T tween) where T : Tween
    {
        // Most replays are of tweens that ended and left the list: only one still listed is looked for.
        if (tween.Listed)
        {
            for (int k = 0; k < running.Count; k++)
            {
                if (!ReferenceEquals(running[k], tween)) continue;
                if (stepping)
                {
                    running[k] = gone;
                    anyEnded = true;
                }
                else running.RemoveAt(k);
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
        foreach (Tween t in running.ToArray())
        {
            if (t.Owner == null) t.Kill(complete);
        }
        RemoveFinished();
    }

    /// <summary>Jumps every finite tween to its end (callbacks run); looping-for-ever tweens keep running.</summary>
    public void CompleteAll()
    {
        // Completion callbacks may start new tweens; those are left to run.
        foreach (Tween t in running.ToArray())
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
            foreach (Tween t in running)
            {
                if (t.Owner == null && ReferenceEquals(t.Target, target)) t.Kill();
            }
        }
        else
        {
            // Completion callbacks may start or stop tweens: they run over a copy, from a pool.
            int n = running.Count;
            Tween[] copy = ArrayPool<Tween>.Shared.Rent(n);
            running.CopyTo(copy);
            for (int k = 0; k < n; k++)
            {
                if (copy[k].Owner == null && ReferenceEquals(copy[k].Target, target)) copy[k].Kill(true);
            }
            ArrayPool<Tween>.Shared.Return(copy, clearArray: true);
        }
        RemoveFinished();
    }

    public bool IsTweening(object target) => running.Exists(t => t.IsActive && t.Owner == null && ReferenceEquals(t.Target, target));

    internal void Ended() => anyEnded = true;

    internal void Step()
    {
        // Callbacks start and stop tweens, never move the clock: its times hold for the whole step.
        double runTime = clock.RunTime;
        double gameTime = clock.GameTime;
        int n = running.Count;
        stepping = true;
        try
        {
            for (int k = 0; k < n; k++)
            {
                Tween t = running[k];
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
                // Delayed calls waiting their turn are most of the list on a busy frame.
                if (elapsed < t.Delay) t.Elapsed = elapsed;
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
        for (int k = 0; k < running.Count; k++)
        {
            Tween t = running[k];
            if (t.IsActive && t.Owner == null)
            {
                // Most frames nothing ended: then nothing is written back.
                if (kept != k) running[kept] = t;
                kept++;
                continue;
            }
            t.Listed = false;
            t.Released();
        }
        running.RemoveRange(kept, running.Count - kept);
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
