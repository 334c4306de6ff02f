using Tessera.Engine.Scene;

namespace Tessera.Engine.Animation;

/// <summary>A small skeletal-style animation player: named clips on numbered tracks, advanced by a time step.</summary>
public sealed class FrameAnimator : NodeScript
{
    private readonly Dictionary<string, FrameClip> clips = new();
    private readonly SortedDictionary<int, TrackState> tracks = new();

    /// <summary>When true the animator advances itself every frame; a stepper turns this off and steps it.</summary>
    public bool SelfUpdate { get; set; } = true;

    public FrameAnimator AddClip(FrameClip clip)
    {
        clips[clip.Name] = clip;
        return this;
    }

    /// <summary>Plays a clip from its start on a track; an unknown name leaves the track empty.</summary>
    public void Play(int track, string name, bool loop)
    {
        if (!clips.TryGetValue(name, out FrameClip? clip))
        {
            tracks.Remove(track);
            return;
        }
        tracks[track] = new TrackState(clip, loop);
    }

    /// <summary>Name of the clip on a track, or null.</summary>
    public string? Current(int track) => tracks.TryGetValue(track, out TrackState? t) ? t.Clip.Name : null;

    public float TimeOf(int track) => tracks.TryGetValue(track, out TrackState? t) ? t.Time : 0;

    /// <summary>Moves every track on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        foreach (TrackState t in tracks.Values) t.Time += dt;
    }

    /// <summary>Applies the pose of every track at its time.</summary>
    public void ApplyPose()
    {
        foreach (TrackState t in tracks.Values)
        {
            float d = t.Clip.Duration;
            float time = t.Loop && d > 0 ? t.Time % d : Math.Min(t.Time, d);
            t.Clip.Pose(Node, time);
        }
    }

    protected internal override void EveryFrame()
    {
        if (!SelfUpdate) return;
        Advance(Engine.Clock.DeltaTime);
        ApplyPose();
    }

    private sealed class TrackState
    {
        public TrackState(FrameClip clip, bool loop)
        {
            Clip = clip;
            Loop = loop;
        }

        public FrameClip Clip { get; }

        public bool Loop { get; }

        public float Time { get; set; }
    }
}
