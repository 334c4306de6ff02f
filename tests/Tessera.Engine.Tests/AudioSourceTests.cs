/*
 * Checks how an audio source keeps its playing state and position as engine time passes. Source
 * spawns a node with a source on a silent half-second clip; a test then plays, pauses, stops or
 * changes it, advances the engine with Run, and reads Playing and Position. Expected positions are
 * the seconds played, less whole rounds of the clip when it loops.
 */
using Tessera.Engine.Audio;
using Tessera.Engine.Scene;
using Tessera.Engine.Tests.Storage;

namespace Tessera.Engine.Tests;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Half a second.
    private static readonly AudioClip halfSecond = new("half", new short[11025], 22050);

    /// <summary>
    /// The source does not start by itself; a test has to call Play.
    /// </summary>
    private static AudioSource Source(GameEngine e, bool loop = false)
    {
        Node n = e.World.Spawn(new Node("player"));
        return n.Add(new AudioSource { Clip = halfSecond, Loop = loop });
    }

    [Fact]
    public void A_source_plays_to_the_end_of_its_clip_and_again_each_time_it_is_played()
    {
        GameEngine e = EngineKit.Create(folder);
        AudioSource a = Source(e);
        AudioSource quiet = Source(e);
        e.Run(0.2f);
        // A source that was never played stays at 0 however long the engine runs.
        Assert.Equal((false, 0f), (quiet.Playing, quiet.Position));

        a.Play();
        e.Run(0.25f);
        Assert.True(a.Playing);
        Assert.Equal(0.25f, a.Position, 3);
        // 0.55 s in all, past the clip's half second.
        e.Run(0.3f);
        Assert.False(a.Playing);

        // Played again once it has ended, and again while it plays: each time from the start.
        a.Play();
        e.Run(0.1f);
        a.Play();
        // 0.2 and not 0.3: the second Play dropped the 0.1 s already played.
        e.Run(0.2f);
        Assert.Equal((true, 0.2f), (a.Playing, MathF.Round(a.Position, 3)));

        // Paused, it holds its place; resumed, it plays out the rest.
        a.Pause();
        e.Run(1f);
        Assert.Equal((true, 0.2f), (a.Playing, MathF.Round(a.Position, 3)));
        a.UnPause();
        // From 0.2 s on, 0.35 s more passes the end at 0.5 s; the second spent paused does not
        // count.
        e.Run(0.35f);
        Assert.False(a.Playing);

        // Stopped and played again, it starts over.
        a.Play();
        e.Run(0.1f);
        a.Stop();
        e.Run(0.1f);
        Assert.Equal((false, 0f), (a.Playing, a.Position));
        a.Play();
        e.Run(0.1f);
        Assert.Equal(0.1f, a.Position, 3);
    }

    [Fact]
    public void A_looping_source_wraps_round_its_clip_and_a_destroyed_one_stands_still()
    {
        GameEngine e = EngineKit.Create(folder);
        AudioSource loop = Source(e, loop: true);
        AudioSource gone = Source(e);
        loop.Play();
        gone.Play();
        e.Run(0.1f);
        e.World.DestroyNow(gone.Node);
        e.Run(0.6f);
        Assert.True(loop.Playing);
        // 0.7 s of playing less one round of 0.5 s. The other source keeps the 0.1 s it had when
        // its node was destroyed.
        Assert.Equal(0.2f, loop.Position, 3);
        Assert.Equal(0.1f, gone.Position, 3);
    }

    /// <summary>
    /// Twice the length of the other clip at the same rate, so changing to it moves the point where
    /// the position wraps.
    /// </summary>
    private static readonly AudioClip oneSecond = new("one", new short[22050], 22050);

    // A source has played 0.3 s of the half-second clip, looping or not, when something happens to it; then time passes.
    [Theory]
    [InlineData(true, "nothing", true, 0.4f)]
    [InlineData(true, "paused for 0.8 s, then resumed", true, 0.4f)]
    [InlineData(true, "the scene held", true, 0.4f)]
    [InlineData(true, "the application in the background for 10 s", true, 0.4f)]
    [InlineData(true, "its loop switched off", false, -1f)]
    [InlineData(false, "its loop switched on", true, 0.4f)]
    [InlineData(true, "its clip changed to a second long after a round of the old one", true, 0.8f)]
    [InlineData(true, "destroyed", true, 0.3f)]
    [InlineData(true, "stopped", false, 0f)]
    [InlineData(true, "played again", true, 0.1f)]
    public void A_playing_source_keeps_its_place_through_what_happens_to_it(bool loop, string what, bool playing, float position)
    {
        // Left alone, the source plays 0.3 + 0.6 = 0.9 s, which wraps to 0.4. Cases that also
        // expect 0.4 show that their interruption neither lost nor added time.
        GameEngine e = EngineKit.Create(folder);
        AudioSource a = Source(e, loop);
        a.Play();
        e.Run(0.3f);
        Assert.Equal(0.3f, a.Position, 3);

        switch (what)
        {
            case "nothing": break;
            case "paused for 0.8 s, then resumed":
                a.Pause();
                e.Run(0.8f);
                Assert.Equal(0.3f, a.Position, 3);
                a.UnPause();
                break;
            case "the scene held": e.IsHeld = true; break;
            case "the application in the background for 10 s":
                e.SetAppPaused(true);
                e.PassBackgroundTime(10);
                e.Run(1f);
                e.SetAppPaused(false);
                break;
            case "its loop switched off": a.Loop = false; break;
            case "its loop switched on": a.Loop = true; break;
            case "its clip changed to a second long after a round of the old one":
                // 0.7 s played wraps to 0.2 in the old clip. The new clip goes on from there, so
                // 0.6 s later it is at 0.8, with the finished round not counted again.
                e.Run(0.4f);
                a.Clip = oneSecond;
                break;
            case "destroyed": e.World.DestroyNow(a.Node); break;
            case "stopped": a.Stop(); break;
            // Starts from 0 again, so the 0.6 s that follow wrap to 0.1.
            case "played again": a.Play(); break;
            default: throw new ArgumentException(what);
        }
        e.Run(0.6f);

        Assert.Equal(playing, a.Playing);
        // A negative expected position means the case checks only whether the source still plays.
        if (position >= 0) Assert.Equal(position, a.Position, 3);
    }
}
