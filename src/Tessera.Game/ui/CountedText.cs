using System.Globalization;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.UI;

namespace Tessera.Game.UI;

/// <summary>An integer shown as text that counts to new values; a new count goes on from wherever the last one got to.</summary>
public sealed class CountedText
{
    private readonly UiText text;
    private int value;
    private bool shown;
    private object running = new();

    public CountedText(UiText text)
    {
        this.text = text;
        Value = 0;
    }

    public int Value
    {
        get => value;
        set
        {
            // A count steps every frame but its number changes far less often: format only on a change.
            if (shown && this.value == value) return;
            this.value = value;
            shown = true;
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Counts from the shown value to <paramref name="target"/>, replacing a count under way.</summary>
    public Tween CountTo(GameEngine engine, int target, float seconds)
    {
        // Each count is its own tween target so stopping one never touches another display.
        engine.Tweens.Kill(running);
        running = new object();
        return engine.Tweens.Count(running, value, target, seconds, v => Value = v);
    }
}
