namespace Tessera.Desktop.Art;

/// <summary>A straight-alpha colour with float channels in 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);

    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>Towards white by t, keeping alpha.</summary>
    public Rgba Lighter(float t) => Mix(this, White with { A = A }, t);

    /// <summary>Towards black by t, keeping alpha.</summary>
    public Rgba Darker(float t) => Mix(this, Black with { A = A }, t);

    public static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
