using System.Numerics;
using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>Root of the user interface: a canvas that scales with the screen so a reference size always fits.</summary>
public sealed class UiCanvas : NodeScript
{
    private Vector2 referenceSize = new(720, 1280);
    private int order;

    public Vector2 ReferenceSize
    {
        get => referenceSize;
        set => SetDrawn(ref referenceSize, value);
    }

    /// <summary>Draw order against other canvases.</summary>
    public int Order
    {
        get => order;
        set => SetDrawn(ref order, value);
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Math.Max(1, Engine.Screen.Width);
            float h = Math.Max(1, Engine.Screen.Height);
            return Math.Min(w / ReferenceSize.X, h / ReferenceSize.Y);
        }
    }

    /// <summary>The canvas in its own units (at least the reference size in both directions).</summary>
    public Vector2 CanvasSize => new Vector2(Math.Max(1, Engine.Screen.Width), Math.Max(1, Engine.Screen.Height)) / ScaleFactor;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
}
