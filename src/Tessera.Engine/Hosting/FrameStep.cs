namespace Tessera.Engine.Hosting;

/// <summary>The fixed frame of headless and scripted runs.</summary>
public static class FrameStep
{
    public const float Seconds = 1f / 60f;

    /// <summary>Frames in <paramref name="seconds"/>, rounded to the nearest whole frame.</summary>
    public static int FramesIn(double seconds) => (int)Math.Round(seconds / Seconds);
}
