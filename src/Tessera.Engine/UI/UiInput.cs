using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>Routes touch 0 to the topmost button or text field under it, marks the button under the mouse, and moves
/// the keyboard's focus between the buttons a touch could reach.</summary>
internal sealed class UiInput
{
    // Frames between hover checks while the mouse stands still, so popups that open under it are seen.
    private const int hoverRecheckFrames = 10;

    private readonly UiFocus focus = new();
    private readonly List<UiTextField> fieldBuffer = new();
    private UiButton? pressed;
    private UiButton? hovered;
    private Vector2? lastHover;
    private int hoverAge;

    // focusAllowed: whether the focus ring may take the keys (null: always); asked only in frames where it matters.
    public void Step(World world, InputState input, Func<bool>? focusAllowed)
    {
        IReadOnlyList<UiTextField> fields = world.TextFields;
        bool editing = false;
        for (int k = 0; k < fields.Count; k++)
        {
            if (fields[k] is not { Focused: true } f || !f.Node.ActiveInHierarchy) continue;
            f.Feed(input.Typed, input.Backspaces, input.Submitted);
            editing = true;
        }
        StepHover(world, input);
        // Keys typed into a field are the field's; with the gate closed they are the scene's.
        // With no key pressed and nothing focused there is nothing for the focus to do.
        if (!focus.Idle(input))
        {
            if (!editing && (focusAllowed?.Invoke() ?? true)) focus.Step(world, input);
            else focus.Clear();
        }
        if (input.TouchCount == 0)
        {
            if (pressed != null) pressed.IsPressed = false;
            pressed = null;
            return;
        }
        TouchPoint touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            // Pointing again hides the ring until the keyboard moves it.
            focus.Clear();
            UiCanvas? canvas = null;
            NodeScript? hit = TopmostAt(world, touch.Position, ref canvas);
            fieldBuffer.Clear();
            fieldBuffer.AddRange(world.TextFields);
            foreach (UiTextField f in fieldBuffer)
            {
                if (f != hit && f.Registered) f.EndEdit();
            }
            if (hit is UiTextField field) field.Focused = true;
            pressed = hit as UiButton;
            if (pressed != null) pressed.IsPressed = true;
        }
        else if (touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
        {
            UiButton? b = pressed;
            pressed = null;
            if (b == null) return;
            b.IsPressed = false;
            if (touch.Phase == TouchPhase.Ended && Under(b.Node, touch.Position)) b.Click();
        }
    }

    private void StepHover(World world, InputState input)
    {
        Vector2? at = input.Hover;
        if (at == lastHover && hovered?.Node.ActiveInHierarchy != false && ++hoverAge < hoverRecheckFrames) return;
        lastHover = at;
        hoverAge = 0;
        UiButton? now = null;
        if (at is Vector2 p)
        {
            UiCanvas? canvas = null;
            now = TopmostAt(world, p, ref canvas) as UiButton;
        }
        if (now == hovered) return;
        if (hovered != null) hovered.IsHovered = false;
        hovered = now;
        if (now != null) now.IsHovered = true;
    }

    /// <summary>A touch at the button's centre would reach it: it is shown, enabled and not under another layer.</summary>
    internal static bool Reachable(World world, UiButton button)
    {
        if (!button.Interactable || !button.Node.ActiveInHierarchy || button.Node.IsDestroyed) return false;
        UiRect? r = button.Node.Get<UiRect>();
        UiCanvas? c = CanvasOf(button.Node);
        if (r == null || c == null) return false;
        (Vector2 min, Vector2 max) = r.CanvasRect();
        UiCanvas? hitCanvas = null;
        return TopmostAt(world, (min + max) / 2 * c.ScaleFactor, ref hitCanvas) == button;
    }

    private static bool Under(Node node, Vector2 screen)
    {
        UiRect? r = node.Get<UiRect>();
        UiCanvas? c = CanvasOf(node);
        return r != null && c != null && r.Contains(c.ScreenToCanvas(screen));
    }

    internal static UiCanvas? CanvasOf(Node node)
    {
        for (Node? p = node; p != null; p = p.Parent)
        {
            UiCanvas? c = p.Get<UiCanvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The button or field that takes a touch landing on <paramref name="node"/>: its own or an ancestor's.</summary>
    private static NodeScript? HandlerOf(Node node)
    {
        for (Node? p = node; p != null; p = p.Parent)
        {
            UiButton? b = p.Get<UiButton>();
            if (b != null) return b.Interactable ? b : null;
            UiTextField? f = p.Get<UiTextField>();
            if (f != null) return f;
        }
        return null;
    }

    private static NodeScript? TopmostAt(World world, Vector2 screen, ref UiCanvas? canvas)
    {
        NodeScript? best = null;
        int bestOrder = int.MinValue;
        // The span, not the list's interface: a boxed enumerator here would feed the collector on every hover check.
        foreach (Node root in world.RootSpan)
        {
            UiCanvas? c = root.Get<UiCanvas>();
            if (c == null || !root.ActiveInHierarchy) continue;
            Vector2 p = c.ScreenToCanvas(screen);
            int index = 0;
            Visit(root, c, p, ref index, ref best, ref bestOrder, ref canvas);
        }
        return best;
    }

    // The shown nodes of the tree in drawing order, the later one on top; a switched-off node hides its subtree.
    private static void Visit(Node n, UiCanvas c, Vector2 p, ref int index, ref NodeScript? best, ref int bestOrder, ref UiCanvas? canvas)
    {
        if (!n.ActiveInHierarchy) return;
        index++;
        if (Blocks(n) && n.Get<UiRect>() is { } r && r.Contains(p))
        {
            int order = (c.Order * 100000) + index;
            if (order > bestOrder)
            {
                bestOrder = order;
                best = HandlerOf(n);
                canvas = c;
            }
        }
        IReadOnlyList<Node> children = n.Children;
        for (int k = 0; k < children.Count; k++) Visit(children[k], c, p, ref index, ref best, ref bestOrder, ref canvas);
    }

    private static bool Blocks(Node n) => n.Get<UiImage>() is { BlocksTouches: true } || n.Get<UiButton>() != null || n.Get<UiTextField>() != null;
}
