using Tessera.Engine;

namespace Tessera.Game.UI.Audio;

/// <summary>The "score" tick that accompanies a counter, every 0.287 s.</summary>
public static class Ticks
{
    public const float Interval = 0.287f;

    public static void Start(GameEngine engine, object owner)
    {
        engine.Repeating.Cancel(owner);
        SoundManager.PlaySound("score", 0.8f);
        engine.Repeating.Repeat(owner, () => SoundManager.PlaySound("score", 0.8f), Interval, Interval);
    }

    public static void Stop(GameEngine engine, object owner) => engine.Repeating.Cancel(owner);
}
