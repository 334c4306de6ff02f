/*
 * Runs a BurstEffect and a ThreeTweens script next to each other in one headless engine and
 * compares the two nodes after each update. A theory case names one disturbance, which the frame
 * loop applies to both nodes before it steps the engine. State turns scale, angle and tint into a
 * string of raw float bits, so the match must be exact. ThreeTweens holds the expected motion: its
 * FirstFrame makes the tweens, or replays them if an earlier start or Prepare has made them.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Audio;
using Tessera.Engine.Graphics;
using Tessera.Engine.Net;
using Tessera.Engine.Platform;
using Tessera.Engine.Scene;
using Tessera.Engine.Storage;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Tests;

public sealed class BurstEffectTests : IDisposable
{
    /// <summary>
    /// The engine's preference and key-value files go here; xUnit builds a new instance for each
    /// theory case, so no case reads another's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-burst-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A burst beside one that plays the same grow, turn and fade as three tweens of their own, in one world on one clock.
    // Something is done to both at one frame (or at every frame, for uneven steps); the two must look alike on every frame.
    [Theory]
    [InlineData("plays out")]
    [InlineData("uneven frames")]
    [InlineData("made ahead of play")]
    [InlineData("shown again while it grows")]
    [InlineData("shown again after its end")]
    [InlineData("completed while the fade waits")]
    [InlineData("completed while it fades")]
    [InlineData("stopped")]
    [InlineData("its node destroyed")]
    [InlineData("scaled after it grew")]
    [InlineData("tinted before the fade began")]
    public void A_burst_looks_on_every_frame_as_its_grow_turn_and_fade_played_as_three_tweens_do(string what)
    {
        GameEngine e = Engine();
        var burst = new BurstEffect();
        var three = new ThreeTweens();
        Node[] nodes = [Make(e, "burst", burst), Make(e, "three", three)];
        if (what == "made ahead of play")
        {
            burst.Prepare();
            three.Prepare();
        }
        var seen = new HashSet<string>();
        for (int frame = 0; frame < 90; frame++)
        {
            // With even steps of 1/60 s the frame number picks a moment in the 0.6 s life: 6 is
            // 0.1 s, before the fade's 0.25 s delay is over; 27 is 0.45 s, inside the fade; 30 is
            // 0.5 s, after the growth; 50 is past the end.
            switch ((what, frame))
            {
                case ("shown again while it grows", 12):
                case ("shown again after its end", 50):
                    burst.Reuse();
                    three.Reuse();
                    break;
                case ("completed while the fade waits", 6):
                case ("completed while it fades", 27):
                    e.Tweens.CompleteAll();
                    break;
                case ("stopped", 20):
                    e.Tweens.KillAll();
                    break;
                case ("its node destroyed", 20):
                    Array.ForEach(nodes, e.World.DestroyNow);
                    break;
                case ("scaled after it grew", 30):
                    Array.ForEach(nodes, n => n.LocalScale = new Vector3(2, 2, 2));
                    break;
                case ("tinted before the fade began", 5):
                    Array.ForEach(nodes, n => n.Get<SpriteView>()!.Tint = new Rgba(0.5f, 0.25f, 1, 0.75f));
                    break;
            }
            // Uneven steps run from 0.004 s to 0.0448 s; frame 5, for example, gives 0.004 + 0.011
            // + 0.0065 = 0.0215 s.
            float step = what == "uneven frames" ? 0.004f + (0.011f * (frame % 4)) + (0.0013f * (frame % 7)) : 1f / 60f;
            e.Update(step);
            e.EndFrame();
            Assert.Equal(State(nodes[1]), State(nodes[0]));
            seen.Add(State(nodes[0]));
        }
        // Two nodes that both stood still would match on every frame, so the run must also show
        // more than five different looks.
        Assert.True(seen.Count > 5, "the burst changes through its life");
    }

    private static string State(Node n)
    {
        Rgba tint = n.Get<SpriteView>()!.Tint;
        return $"{Bits(n.LocalScale.X)} {Bits(n.LocalScale.Y)} {Bits(n.LocalScale.Z)} {Bits(n.LocalAngle)} {Bits(tint.R)} {Bits(tint.G)} {Bits(tint.B)} {Bits(tint.A)}";
    }

    /// <summary>
    /// Compares bits rather than values: a rounding difference in the last place fails, and so does
    /// 0 against -0.
    /// </summary>
    private static uint Bits(float v) => BitConverter.SingleToUInt32Bits(v);

    private static Node Make(GameEngine e, string name, NodeScript script)
    {
        var n = new Node(name);
        n.Add(new SpriteView { Sprite = new Sprite(name, 1, 1) });
        n.Add(script);
        return e.World.Spawn(n);
    }

    private GameEngine Engine()
    {
        var data = new DataFolder(folder);
        return new GameEngine(new EngineServices
        {
            Audio = new SilentAudioDevice(),
            Platform = new HeadlessPlatform("test"),
            Prefs = new FilePreferenceStore(data.PathOf("prefs.txt")),
            KeyValues = new FileKeyValueStore(data.PathOf("kv.json")),
            Resources = new EmbeddedResources(typeof(BurstEffectTests).Assembly),
            Http = new HttpGet(),
            Folder = data,
        });
    }

    // The burst's life as three tweens, each of them the engine's own kind.
    private sealed class ThreeTweens : NodeScript
    {
        private Tween? grow;
        private Tween? turn;
        private Tween? fade;

        /// <summary>
        /// Makes the tweens and kills them at once, so that FirstFrame finds all three fields set
        /// and takes the replay path.
        /// </summary>
        public void Prepare()
        {
            Make();
            grow.Kill();
            turn.Kill();
            fade.Kill();
        }

        public void Reuse()
        {
            Node.LocalScale = Vector3.One;
            // FirstFrame sets scale and tint but not the angle, so without this a finished turn
            // would leave the node at 40.
            Node.LocalAngle = 0;
            Node.Get<SpriteView>()!.Tint = Rgba.White;
            StartAgain();
        }

        protected override void FirstFrame()
        {
            Node.SetUniformScale(0.35f);
            Node.Get<SpriteView>()!.Tint = Rgba.White;
            if (grow == null || turn == null || fade == null)
            {
                Make();
                return;
            }
            Engine.Tweens.Replay(grow);
            Engine.Tweens.Replay(turn);
            Engine.Tweens.Replay(fade);
        }

        [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(grow), nameof(turn), nameof(fade))]
        private void Make()
        {
            // Grow ends at 0.45 s and turn at 0.6 s; the fade waits 0.25 s and runs 0.35 s, so it
            // ends with the turn.
            grow = Engine.Tweens.Scale(Node, 1.25f, 0.45f).SetEase(Ease.OutCubic);
            turn = Engine.Tweens.Rotate(Node, 40, 0.6f);
            fade = Engine.Tweens.Color(Node.Get<SpriteView>()!, Rgba.TransparentWhite, 0.35f).SetDelay(0.25f);
        }
    }
}
