using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>The keyboard's focus among the buttons a touch could reach: Tab and Shift+Tab in reading order, the
/// arrows to the nearest button that way, Enter presses.</summary>
internal sealed class UiFocus
{
    // Buttons whose centres are closer than this (canvas units) in height read as one row.
    private const float rowTolerance = 24f;

    private readonly List<(UiButton Button, Vector2 Centre)> candidates = new();
    private UiButton? focused;

    /// <summary>Nothing is focused and no key came this frame: <see cref="Step"/> and <see cref="Clear"/> would do nothing.</summary>
    public bool Idle(InputState input) => focused == null && !input.AnyPressed;

    public void Clear()
    {
        if (focused != null) focused.IsFocused = false;
        focused = null;
    }

    public void Step(World world, InputState input)
    {
        if (focused != null && (!focused.Node.ActiveInHierarchy || !focused.Interactable || focused.Node.IsDestroyed)) Clear();
        if (input.WasPressed(Key.Enter) && focused != null)
        {
            focused.Click();
            return;
        }
        int step = input.WasPressed(Key.Tab) ? 1 : input.WasPressed(Key.BackTab) ? -1 : 0;
        Vector2 direction = input.WasPressed(Key.Up) ? Vector2.UnitY
            : input.WasPressed(Key.Down) ? -Vector2.UnitY
            : input.WasPressed(Key.Left) ? -Vector2.UnitX
            : input.WasPressed(Key.Right) ? Vector2.UnitX
            : Vector2.Zero;
        if (step == 0 && direction == Vector2.Zero) return;
        Collect(world);
        if (candidates.Count == 0)
        {
            Clear();
            return;
        }
        int at = candidates.FindIndex(c => c.Button == focused);
        UiButton next;
        if (at < 0) next = step < 0 ? candidates[^1].Button : candidates[0].Button;
        else if (step != 0) next = candidates[(at + step + candidates.Count) % candidates.Count].Button;
        else next = Nearest(candidates[at].Centre, direction) ?? candidates[at].Button;
        Clear();
        focused = next;
        next.IsFocused = true;
    }

    private void Collect(World world)
    {
        candidates.Clear();
        IReadOnlyList<UiButton> buttons = world.Buttons;
        for (int k = 0; k < buttons.Count; k++)
        {
            UiButton b = buttons[k];
            if (!UiInput.Reachable(world, b)) continue;
            (Vector2 min, Vector2 max) = b.Node.Get<UiRect>()!.CanvasRect();
            candidates.Add((b, (min + max) / 2));
        }
        // Reading order: rows from the top, then left to right.
        candidates.Sort(static (a, b) =>
        {
            float dy = b.Centre.Y - a.Centre.Y;
            if (MathF.Abs(dy) > rowTolerance) return dy > 0 ? 1 : -1;
            return a.Centre.X.CompareTo(b.Centre.X);
        });
    }

    /// <summary>The closest button ahead in that direction, a little in favour of those straight ahead.</summary>
    private UiButton? Nearest(Vector2 from, Vector2 direction)
    {
        UiButton? best = null;
        float bestCost = float.MaxValue;
        foreach ((UiButton button, Vector2 centre) in candidates)
        {
            Vector2 d = centre - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            float cost = d.Length() + (0.5f * across);
            if (cost >= bestCost) continue;
            best = button;
            bestCost = cost;
        }
        return best;
    }
}
