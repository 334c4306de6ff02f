using Tessera.Engine.Scene;

namespace Tessera.Engine.Graphics;

/// <summary>A rectangular area, centred on the node, inside which mask-bound sprites are seen while it is on.</summary>
public sealed class MaskView : NodeScript
{
    public float Width { get; set; } = 1;

    public float Height { get; set; } = 1;

    public bool On { get; set; }
}
