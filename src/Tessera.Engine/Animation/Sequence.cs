/*
 * Collects slots through the placing methods, then plays them when Tween.EvaluateAt calls
 * ApplyLoop with the loop index and the time within it. Placed tweens leave the running list, so
 * the sequence drives them from then on. Duration is the length of one loop; cursor, where the
 * next append goes, can lag behind it.
 */
namespace Tessera.Engine.Animation;

/// <summary>Tweens, intervals and callbacks laid out on one timeline, played (and looped) as one tween.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Slot> slots = new();
    private float cursor;
    /// <summary>
    /// Start time of the last appended tween, which Join reuses; intervals and inserts leave it
    /// alone.
    /// </summary>
    private float lastEnd;
    private int lastLoop;

    internal Sequence(object? target)
    {
        HasParts = true;
        Target = target;
    }

    /// <summary>Places a tween after everything appended so far.</summary>
    public Sequence Append(Tween tween)
    {
        lastEnd = cursor;
        Place(cursor, tween);
        cursor += tween.TotalDuration;
        return this;
    }

    /// <summary>Places a tween at the start of the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        Place(lastEnd, tween);
        cursor = Math.Max(cursor, lastEnd + tween.TotalDuration);
        return this;
    }

    /// <summary>Places a tween at a fixed time of the timeline.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        Place(at, tween);
        cursor = Math.Max(cursor, at + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        cursor += seconds;
        Duration = Math.Max(Duration, cursor);
        return this;
    }

    public Sequence AppendCallback(Action action)
    {
        slots.Add(new Slot(cursor, null, action));
        return this;
    }

    public Sequence InsertCallback(float at, Action action)
    {
        slots.Add(new Slot(at, null, action));
        // Lengthens the loop but not cursor, so a later Append may overlap this time.
        Duration = Math.Max(Duration, at);
        return this;
    }

    private void Place(float at, Tween tween)
    {
        // Taking ownership removes the tween from the running list. Set its delay, duration and
        // loops beforehand: the layout reads its length only while placing it.
        tween.Owner = this;
        tween.IsActive = true;
        slots.Add(new Slot(at, tween, null));
        Duration = Math.Max(Duration, at + tween.TotalDuration);
    }

    private protected override void ApplyLoop(int loop, float timeInLoop)
    {
        if (loop != lastLoop)
        {
            // A new loop: rewind children so they start again from their first values.
            for (int k = slots.Count - 1; k >= 0; k--)
            {
                // Backwards, so where several tweens drive one value the first placed writes last.
                // Tweens not yet started are skipped, as evaluating them would capture their start
                // values too early.
                Slot s = slots[k];
                if (s.Tween != null && s.Started) s.Tween.EvaluateAt(0);
                s.Done = false;
            }
            lastLoop = loop;
        }
        foreach (Slot s in slots)
        {
            float local = timeInLoop - s.At;
            if (s.Action != null)
            {
                if (!s.Done && timeInLoop >= s.At)
                {
                    // Marked first, so a callback that completes the sequence is not run again
                    // from within itself.
                    s.Done = true;
                    s.Action();
                }
                continue;
            }
            Tween t = s.Tween!;
            if (local < t.Delay) continue;
            if (s.Done) continue;
            s.Started = true;
            // Capped so a long frame lands on the end: delay 0.5, duration 2 and local 3 give
            // min(2.5, 2) = 2.
            float active = Math.Min(local - t.Delay, t.TotalDuration - t.Delay);
            t.EvaluateAt(active);
            if (local >= t.TotalDuration)
            {
                s.Done = true;
                t.FireComplete();
            }
        }
    }

    protected override void Apply(float progress)
    {
    }

    private sealed class Slot
    {
        public Slot(float at, Tween? tween, Action? action)
        {
            At = at;
            Tween = tween;
            Action = action;
        }

        public float At { get; }

        public Tween? Tween { get; }

        public Action? Action { get; }

        public bool Done { get; set; }

        public bool Started { get; set; }
    }
}
