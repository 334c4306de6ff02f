using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>Routes touch 0 to the topmost button or text field under it.</summary>
internal sealed class UiInput
{
    private UiButton? pressed;

    public void Step(World world, InputState input)
    {
        IReadOnlyList<NodeScript> scripts = world.Scripts;
        for (int k = 0; k < scripts.Count; k++)
        {
            if (scripts[k] is UiTextField { Focused: true } f && f.Node.ActiveInHierarchy) f.Feed(input.Typed, input.Backspaces, input.Submitted);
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
            UiCanvas? canvas = null;
            NodeScript? hit = TopmostAt(world, touch.Position, ref canvas);
            foreach (UiTextField f in world.FindAll<UiTextField>())
            {
                if (f != hit) f.EndEdit();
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

    private static bool Under(Node node, Vector2 screen)
    {
        UiRect? r = node.Get<UiRect>();
        UiCanvas? c = CanvasOf(node);
        return r != null && c != null && r.Contains(c.ScreenToCanvas(screen));
    }

    private static UiCanvas? CanvasOf(Node node)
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
        foreach (Node root in world.Roots)
        {
            UiCanvas? c = root.Get<UiCanvas>();
            if (c == null || !root.ActiveInHierarchy) continue;
            Vector2 p = c.ScreenToCanvas(screen);
            int index = 0;
            foreach (Node n in root.Descendants())
            {
                index++;
                if (!n.ActiveInHierarchy) continue;
                bool blocks = n.Get<UiImage>() is { BlocksTouches: true } || n.Get<UiButton>() != null || n.Get<UiTextField>() != null;
                if (!blocks) continue;
                UiRect? r = n.Get<UiRect>();
                if (r == null || !r.Contains(p)) continue;
                int order = (c.Order * 100000) + index;
                if (order > bestOrder)
                {
                    bestOrder = order;
                    best = HandlerOf(n);
                    canvas = c;
                }
            }
        }
        return best;
    }
}
