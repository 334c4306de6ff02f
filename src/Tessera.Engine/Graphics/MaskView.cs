using Tessera.Engine.Scene;

namespace Tessera.Engine.Graphics;

/// <summary>A rectangular area, centred on the node, inside which mask-bound sprites are seen while it is on.</summary>
public sealed class MaskView : NodeScript
{
    private float width = 1;
    private float height = 1;
    private bool on;

    public float Width
    {
        get => width;
        set => SetDrawn(ref width, value);
    }

    public float Height
    {
        get => height;
        set => SetDrawn(ref height, value);
    }

    public bool On
    {
        get => on;
        set => SetDrawn(ref on, value);
    }
}
