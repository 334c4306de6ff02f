using Tessera.Engine.Scene;

namespace Tessera.Engine.Animation;

/// <summary>A named animation: a duration and a pose function of time applied to the animated node.</summary>
public sealed class FrameClip
{
    public FrameClip(string name, float duration, Action<Node, float> pose)
    {
        Name = name;
        Duration = duration;
        Pose = pose;
    }

    public string Name { get; }

    public float Duration { get; }

    /// <summary>Sets the node's parts for a time in seconds from the clip start.</summary>
    public Action<Node, float> Pose { get; }
}
