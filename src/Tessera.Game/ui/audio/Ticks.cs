using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Time;

namespace Tessera.Game.UI.Audio;

/// <summary>The "score" tick that accompanies a counter, every 0.287 s. The ticks end with their owner.</summary>
public static class Ticks
{
    public const float Interval = 0.287f;

    /// <summary>A tick now and every interval until the handle is cancelled.</summary>
    public static RepeatingCall Start(GameEngine engine, object owner)
    {
        SoundManager.PlaySound("score", 0.8f);
        return engine.Repeating.Repeat(owner, () => SoundManager.PlaySound("score", 0.8f), Interval, Interval);
    }

    /// <summary>Ticks for as long as <paramref name="count"/> runs: however the count stops (its end, or a kill that
    /// skips its completion, such as leaving for the menu), the next tick does not come.</summary>
    public static RepeatingCall During(GameEngine engine, object owner, Tween count)
    {
        SoundManager.PlaySound("score", 0.8f);
        RepeatingCall? call = null;
        call = engine.Repeating.Repeat(owner, () =>
        {
            if (count.IsActive) SoundManager.PlaySound("score", 0.8f);
            else call!.Cancel();
        }, Interval, Interval);
        return call;
    }
}
