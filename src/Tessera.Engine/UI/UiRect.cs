using System.Numerics;
using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>A rectangle of the user interface, placed by anchors inside its parent rectangle (or the canvas).</summary>
public sealed class UiRect : NodeScript
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 size = new(100, 100);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetDrawn(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetDrawn(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetDrawn(ref pivot, value);
    }

    /// <summary>Pivot offset from the anchor point, canvas units (y up).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => SetDrawn(ref anchoredPosition, value);
    }

    /// <summary>Size in canvas units (added to the anchor span).</summary>
    public Vector2 Size
    {
        get => size;
        set => SetDrawn(ref size, value);
    }

    /// <summary>Anchors at one point of the parent; the usual case.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public UiRect Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        Size = Vector2.Zero;
        return this;
    }

    /// <summary>The map from this rectangle's own units (origin at its bottom-left) to canvas units, and its unscaled size.</summary>
    public (Vector2 Origin, float Scale, Vector2 Size) Layout()
    {
        Frame f = LayoutIn(ParentLayout());
        return (f.Origin, f.Scale, f.Size);
    }

    /// <summary>A rectangle laid out in canvas units: its bottom-left corner, the scale from its own units, its unscaled size.</summary>
    public readonly record struct Frame(Vector2 Origin, float Scale, Vector2 Size)
    {
        /// <summary>Bottom-left and top-right corners in canvas units, scales applied.</summary>
        public (Vector2 Min, Vector2 Max) Corners => (Origin, Origin + (Size * Scale));
    }

    /// <summary>The layout inside a parent already laid out (what <see cref="Layout"/> finds by walking up).</summary>
    internal Frame LayoutIn(Frame parent)
    {
        (Vector2 pOrigin, float pScale, Vector2 pSize) = parent;
        Vector2 aMin = AnchorMin * pSize;
        Vector2 aMax = AnchorMax * pSize;
        Vector2 size = Size + (aMax - aMin);
        Vector2 pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        Vector2 min = pivotPoint - (Pivot * size);
        float s = Node.LocalScale.X;
        Vector2 origin = pOrigin + ((pivotPoint + ((min - pivotPoint) * s)) * pScale);
        return new Frame(origin, pScale * s, size);
    }

    /// <summary>Bottom-left and top-right corners in canvas units, scales applied.</summary>
    public (Vector2 Min, Vector2 Max) CanvasRect() => LayoutIn(ParentLayout()).Corners;

    public bool Contains(Vector2 canvasPoint)
    {
        (Vector2 min, Vector2 max) = CanvasRect();
        return canvasPoint.X >= Math.Min(min.X, max.X) && canvasPoint.X <= Math.Max(min.X, max.X)
            && canvasPoint.Y >= Math.Min(min.Y, max.Y) && canvasPoint.Y <= Math.Max(min.Y, max.Y);
    }

    private Frame ParentLayout()
    {
        for (Node? p = Node.Parent; p != null; p = p.Parent)
        {
            UiRect? r = p.Get<UiRect>();
            if (r != null) return r.LayoutIn(r.ParentLayout());
            UiCanvas? c = p.Get<UiCanvas>();
            if (c != null) return new Frame(Vector2.Zero, 1, c.CanvasSize);
        }
        return new Frame(Vector2.Zero, 1, new Vector2(Engine.Screen.Width, Engine.Screen.Height));
    }
}
