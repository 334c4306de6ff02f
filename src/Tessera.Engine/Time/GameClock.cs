namespace Tessera.Engine.Time;

/// <summary>Frame time as the host feeds it: real (unscaled) and game (scaled) time.</summary>
public sealed class GameClock
{
    /// <summary>Longest real step taken in one frame, so a stall does not teleport animations.</summary>
    public const float MaxStep = 0.1f;

    /// <summary>Scale applied to game time (0 freezes game time; real-time animations go on).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the host should aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled duration of the current frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Scaled time since start.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real time since start, including time spent in the background.</summary>
    public double RealTime { get; private set; }

    /// <summary>Unscaled time of the frames in which the scene ran (steps capped; held frames and the background left out): the clock of real-time tweens.</summary>
    public double RunTime { get; private set; }

    public long FrameCount { get; private set; }

    // frozen: game time stands still this frame (the scene is held).
    internal void Advance(float realSeconds, bool frozen = false)
    {
        float step = Math.Clamp(realSeconds, 0f, MaxStep);
        RealDeltaTime = step;
        DeltaTime = frozen ? 0 : step * TimeScale;
        RealTime += realSeconds < 0 ? 0 : realSeconds;
        if (!frozen) RunTime += step;
        GameTime += DeltaTime;
        FrameCount++;
    }

    /// <summary>Time passes in the background without frames (the application was paused).</summary>
    internal void Skip(double realSeconds)
    {
        if (realSeconds > 0) RealTime += realSeconds;
    }
}
