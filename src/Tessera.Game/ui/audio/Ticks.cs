using Tessera.Engine;
using Tessera.Engine.Animation;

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

    /// <summary>Ticks for as long as <paramref name="count"/> runs: however the count stops (its end, or a kill that
    /// skips its completion, such as leaving for the menu), the next tick does not come.</summary>
    public static void During(GameEngine engine, object owner, Tween count)
    {
        engine.Repeating.Cancel(owner);
        SoundManager.PlaySound("score", 0.8f);
        engine.Repeating.Repeat(owner, () =>
        {
            if (count.IsActive) SoundManager.PlaySound("score", 0.8f);
            else engine.Repeating.Cancel(owner);
        }, Interval, Interval);
    }
}
