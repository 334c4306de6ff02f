using Tessera.Engine.Scene;

namespace Tessera.Engine.Animation;

/// <summary>
/// A timed change: delay, duration, easing, loops and callbacks (set through <see cref="TweenSetters"/>). Keyed to its
/// start on the clock: its state is a function of the clock's time, so a test can jump to any moment.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private Action? onStep;
    private bool begun;

    private object? target;

    protected Tween()
    {
    }

    /// <summary>A tween of <paramref name="target"/>'s values: it stops when the target's node is destroyed, and stopping
    /// by target finds it.</summary>
    protected Tween(object? target)
    {
        Target = target;
    }

    /// <summary>What the tween animates; stopping by target uses it.</summary>
    public object? Target
    {
        get => target;
        internal set
        {
            Unmirror();
            target = value;
            TargetNode = value as Node ?? (value as NodeScript)?.AttachedNode;
            AwaitsNode = TargetNode == null && value is NodeScript;
        }
    }

    // The node behind the target, found once (a script not yet attached, when it is): the step asks every tween
    // each frame whether it is gone.
    internal Node? TargetNode { get; set; }

    // The target is a script not attached yet: the step looks for its node until it is.
    internal bool AwaitsNode { get; set; }

    // Only a sequence has parts to bring along on each evaluation.
    private protected bool HasParts { get; init; }

    public float Duration { get; protected set; }

    public float Delay
    {
        get => delay;
        internal set
        {
            Unmirror();
            delay = value;
        }
    }

    private float delay;

    public Ease Ease { get; internal set; } = Ease.Default;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopKind LoopKind { get; internal set; } = LoopKind.Restart;

    /// <summary>True: counts real time (ignores the time scale). The default.</summary>
    public bool UsesRealTime
    {
        get => usesRealTime;
        internal set
        {
            Unmirror();
            usesRealTime = value;
        }
    }

    private bool usesRealTime = true;

    public bool IsActive
    {
        get => isActive;
        internal set
        {
            if (isActive && !value)
            {
                Unmirror();
                Runner?.Ended();
            }
            isActive = value;
        }
    }

    private bool isActive = true;

    /// <summary>Time since the tween was started, delay included.</summary>
    public float Elapsed
    {
        get => Mirrored ? Runner!.WaitedBy(this) : sinceStart;
        internal set
        {
            Unmirror();
            sinceStart = value;
        }
    }

    private float sinceStart;

    // The running list holds a copy of what the step reads of a tween waiting out its delay, and passes it by on that
    // copy alone: the tween is not read until its delay is over, and its time since the start is worked out when asked.
    // Whatever changes what the copy holds, or ends the tween, takes the copy back first.
    internal bool Mirrored { get; set; }

    internal void Unmirror()
    {
        if (!Mirrored) return;
        sinceStart = Runner!.WaitedBy(this);
        Mirrored = false;
        Runner.Unmirrored(this);
    }

    internal Sequence? Owner
    {
        get => owner;
        set
        {
            // Joining a sequence takes it off the running list as ending does.
            if (value != null)
            {
                Unmirror();
                Runner?.Ended();
            }
            owner = value;
        }
    }

    private Sequence? owner;

    // The list that runs it, told when it ends so a frame in which none did walks the list only once.
    internal Tweens? Runner { get; set; }

    // In the running list: from its start until the sweep after it ended.
    internal bool Listed { get; set; }

    // Where the tween started on the two clocks; which one it counts is settled by the setters after it started.
    internal double StartRunTime { get; set; }

    internal double StartGameTime { get; set; }

    /// <summary>Delay plus all loops (infinite when looping for ever).</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    internal void AddOnComplete(Action action) => onComplete += action;

    internal void AddOnStep(Action action) => onStep += action;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end state.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops >= 0)
        {
            Complete();
            return;
        }
        IsActive = false;
    }

    /// <summary>Jumps to the end state and runs the completion callback (looping-for-ever tweens ignore it).</summary>
    public void Complete()
    {
        if (!IsActive || Loops < 0) return;
        Elapsed = TotalDuration;
        EvaluateAt(TotalDuration - Delay);
        IsActive = false;
        onComplete?.Invoke();
    }

    internal void FireComplete() => onComplete?.Invoke();

    internal void Rewind()
    {
        begun = false;
        Elapsed = 0;
        IsActive = true;
    }

    /// <summary>Brings the tween to <paramref name="elapsed"/> seconds after its start.</summary>
    internal void AdvanceTo(float elapsed)
    {
        if (!IsActive) return;
        Elapsed = elapsed;
        float active = Elapsed - Delay;
        if (active < 0) return;
        EvaluateAt(active);
        if (Loops >= 0 && active >= Duration * Loops)
        {
            IsActive = false;
            onComplete?.Invoke();
        }
    }

    /// <summary>Applies the state at <paramref name="active"/> seconds after the delay.</summary>
    internal void EvaluateAt(float active)
    {
        if (!begun)
        {
            begun = true;
            Begin();
        }
        float progress;
        if (Duration <= 0)
        {
            progress = Loops > 0 && Loops % 2 == 0 && LoopKind == LoopKind.Yoyo ? 0 : 1;
            if (HasParts) ApplyLoop(0, active);
            Apply(progress);
        }
        else
        {
            float local = InLoop(active, Duration, Loops, out int loop);
            if (HasParts) ApplyLoop(loop, local);
            float f = local / Duration;
            bool backwards = LoopKind == LoopKind.Yoyo && loop % 2 == 1;
            progress = Easing.Apply(Ease, backwards ? 1 - f : f);
            Apply(progress);
        }
        onStep?.Invoke();
    }

    /// <summary>The eased progress, 0 to 1, of a single pass of <paramref name="duration"/> seconds (more than 0),
    /// <paramref name="active"/> seconds after its delay: what a tween of one loop with those settings applies then. A
    /// tween that drives several values of its own works each one out with it.</summary>
    protected static float Progress(float active, float duration, Ease ease) => Easing.Apply(ease, InLoop(active, duration, 1, out _) / duration);

    // The loop under way and the time into it, active seconds after the delay; past the last loop, the end of it.
    private static float InLoop(float active, float duration, int loops, out int loop)
    {
        float total = loops < 0 ? float.PositiveInfinity : duration * loops;
        float t = Math.Min(active, total);
        loop = (int)(t / duration);
        float local = t - (loop * duration);
        if (loops >= 0 && loop >= loops)
        {
            loop = loops - 1;
            local = duration;
        }
        return local;
    }

    /// <summary>Called once the tween has left the running list, stopped or ended.</summary>
    internal virtual void Released()
    {
    }

    /// <summary>Called once when the tween first runs after its delay: capture start values here.</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>Called on each evaluation of a tween with parts with the loop index and time in loop, before <see cref="Apply"/>.</summary>
    private protected virtual void ApplyLoop(int loop, float timeInLoop)
    {
    }

    /// <summary>Apply eased progress (0 start, 1 end; out-back overshoots past 1).</summary>
    protected abstract void Apply(float progress);
}
