using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>Turns a pointer's down/position/up per frame into touch 0 with its phase, as a finger would give it.</summary>
public sealed class TouchTracker
{
    private bool down;
    private bool pendingEnd;
    private Vector2 last;

    public bool IsDown => down;

    /// <summary>Feeds one frame. <paramref name="began"/> and <paramref name="ended"/> may both be true (a fast tap).</summary>
    public void Feed(InputState input, Vector2 position, bool held, bool began, bool ended, bool cancelled = false)
    {
        if (cancelled)
        {
            if (down) input.AddTouch(0, last, TouchPhase.Cancelled);
            down = false;
            return;
        }
        if (!down && (began || held))
        {
            down = true;
            last = position;
            input.AddTouch(0, position, TouchPhase.Began);
            if (ended)
            {
                // The tap ends next frame so both phases are seen.
                pendingEnd = true;
            }
            return;
        }
        if (!down) return;
        if (pendingEnd || ended || !held)
        {
            pendingEnd = false;
            down = false;
            input.AddTouch(0, position, TouchPhase.Ended);
            last = position;
            return;
        }
        TouchPhase phase = position != last ? TouchPhase.Moved : TouchPhase.Stationary;
        last = position;
        input.AddTouch(0, position, phase);
    }
}
