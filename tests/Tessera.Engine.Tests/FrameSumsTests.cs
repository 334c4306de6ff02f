using Tessera.Engine.Scene;
using Tessera.Engine.Tests.Storage;

namespace Tessera.Engine.Tests;

public sealed class FrameSumsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Adds the frame's step itself every frame, and notes each frame its own sum passes the next whole second.
    private sealed class Adder(bool real) : NodeScript
    {
        public float Value;
        public float Mark = 1;
        public readonly List<long> Woken = new();

        protected internal override void EveryFrame()
        {
            Value += real ? Engine.Clock.RealDeltaTime : Engine.Clock.DeltaTime;
            if (Value < Mark) return;
            Woken.Add(Engine.Clock.FrameCount);
            Mark += 1;
        }
    }

    // Rests on a frame sum that wakes it at the next whole second.
    private sealed class Sleeper(bool real) : NodeScript
    {
        public int Sum;
        public readonly List<long> Woken = new();

        protected internal override void Created()
        {
            Sum = Engine.Sums.Add(real, Wake);
            Engine.Sums.SetMark(Sum, 1);
            Engine.Sums.Run(Sum, true);
            Rest();
        }

        protected internal override void EveryFrame()
        {
            Woken.Add(Engine.Clock.FrameCount);
            Engine.Sums.SetMark(Sum, MathF.Floor(Engine.Sums[Sum]) + 1);
            Rest();
        }
    }

    // A script resting on a sum sees, frame by frame, the very float a script adding each step itself holds, and wakes
    // in the frames that one passes each mark: through uneven and capped steps, a scaled or held game clock, and time in
    // the background, which neither counts.
    [Theory]
    [InlineData(true, "steady")]
    [InlineData(false, "steady")]
    [InlineData(true, "uneven")]
    [InlineData(false, "uneven")]
    [InlineData(true, "held")]
    [InlineData(false, "held")]
    [InlineData(false, "scaled")]
    [InlineData(true, "background")]
    public void A_sum_adds_each_frame_step_as_a_hook_would_and_wakes_its_owner_when_it_reaches_the_mark(bool real, string clock)
    {
        GameEngine e = EngineKit.Create(folder);
        var node = new Node("both") { KeepAcrossScenes = true };
        Adder adder = node.Add(new Adder(real));
        Sleeper sleeper = node.Add(new Sleeper(real));
        e.World.Spawn(node);
        if (clock == "scaled") e.Clock.TimeScale = 0.7f;
        var rng = new Random(3);
        for (int k = 0; k < 900; k++)
        {
            float step = clock == "uneven" ? (float)(rng.NextDouble() * 0.13) : EngineKit.Frame;
            if (clock == "held") e.IsHeld = k % 200 > 120;
            if (clock == "background" && k == 300)
            {
                e.SetAppPaused(true);
                e.PassBackgroundTime(7.5);
                e.SetAppPaused(false);
            }
            e.Update(step);
            e.EndFrame();
            Assert.Equal(adder.Value, e.Sums[sleeper.Sum]);
        }

        Assert.True(adder.Woken.Count >= 5);
        Assert.Equal(adder.Woken, sleeper.Woken);
    }
}
