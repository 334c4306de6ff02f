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
        Assert.Equal((false, 0f), (quiet.Playing, quiet.Position));

        a.Play();
        e.Run(0.25f);
        Assert.True(a.Playing);
        Assert.Equal(0.25f, a.Position, 3);
        e.Run(0.3f);
        Assert.False(a.Playing);

        // Played again once it has ended, and again while it plays: each time from the start.
        a.Play();
        e.Run(0.1f);
        a.Play();
        e.Run(0.2f);
        Assert.Equal((true, 0.2f), (a.Playing, MathF.Round(a.Position, 3)));

        // Paused, it holds its place; resumed, it plays out the rest.
        a.Pause();
        e.Run(1f);
        Assert.Equal((true, 0.2f), (a.Playing, MathF.Round(a.Position, 3)));
        a.UnPause();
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
        Assert.Equal(0.2f, loop.Position, 3);
        Assert.Equal(0.1f, gone.Position, 3);
    }
}
