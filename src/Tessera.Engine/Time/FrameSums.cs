namespace Tessera.Engine.Time;

/// <summary>
/// Seconds added up frame by frame for scripts that rest between the frames that concern them. Just before the
/// per-frame hooks, each running sum adds the frame's step (real or game time), one float addition a frame as a hook
/// adding it itself would make, so a rest changes no sum; a sum at or past its mark calls its owner back, each frame
/// until the owner moves it or the mark.
/// </summary>
public sealed class FrameSums
{
    private struct Sum
    {
        public float Value;
        public float Mark;
        public bool Real;
        public bool Running;
        public Action? AtMark;
    }

    private Sum[] sums = new Sum[4];
    private int count;

    /// <summary>A new sum, stopped at 0, with no mark.</summary>
    /// <param name="realTime">Adds the real step (unscaled, also while the scene is held) instead of game time.</param>
    /// <param name="atMark">Called in each frame the sum is at or past its mark.</param>
    public int Add(bool realTime, Action? atMark)
    {
        if (count == sums.Length) Array.Resize(ref sums, count * 2);
        sums[count] = new Sum { Real = realTime, Mark = float.PositiveInfinity, AtMark = atMark };
        return count++;
    }

    /// <summary>The seconds the sum holds.</summary>
    public float this[int sum]
    {
        get => sums[sum].Value;
        set => sums[sum].Value = value;
    }

    public bool IsRunning(int sum) => sums[sum].Running;

    /// <summary>Starts (true) or stops (false) adding the frames' steps.</summary>
    public void Run(int sum, bool running) => sums[sum].Running = running;

    /// <summary>The value at which the owner is called; infinity for never.</summary>
    public void SetMark(int sum, float mark) => sums[sum].Mark = mark;

    internal void Step(float realStep, float gameStep)
    {
        for (int k = 0; k < count; k++)
        {
            ref Sum s = ref sums[k];
            if (!s.Running) continue;
            s.Value += s.Real ? realStep : gameStep;
            if (s.Value >= s.Mark) s.AtMark?.Invoke();
        }
    }
}
