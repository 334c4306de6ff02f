using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;

namespace Tessera.Game.UI;

/// <summary>A ring of dots whose bright spot runs round while something loads.</summary>
public sealed class Spinner : NodeScript
{
    public UiImage[] dots = Array.Empty<UiImage>();
    public Rgba colour = Rgba.White;

    /// <summary>Turns per second.</summary>
    public float speed = 1.1f;

    private float phase;

    protected override void EveryFrame()
    {
        phase = (phase + (Engine.Clock.RealDeltaTime * speed)) % 1f;
        for (int k = 0; k < dots.Length; k++)
        {
            // Each dot fades as the bright spot moves on past it.
            float behind = ((phase * dots.Length) - k + dots.Length) % dots.Length / dots.Length;
            dots[k].Color = colour.WithAlpha(1f - (0.8f * behind));
        }
    }
}
