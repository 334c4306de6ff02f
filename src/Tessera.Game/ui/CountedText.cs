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
    // One count tween per display, played again for every count: the score counts after every drop.
    private ValueTween<int>? count;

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
            // A count steps every frame but its number changes far less often: tell the text only on a change.
            if (shown && this.value == value) return;
            this.value = value;
            shown = true;
            text.SetNumber(value);
        }
    }

    /// <summary>Counts from the shown value to <paramref name="target"/>, replacing a count under way. The tween handed
    /// back is this display's for every count: it is active again once another count starts.</summary>
    public Tween CountTo(GameEngine engine, int target, float seconds)
    {
        // The display is the tween's target, so stopping its count never touches another display.
        engine.Tweens.Kill(this);
        if (count != null && count.Duration == seconds) return engine.Tweens.Replay(count.From(value).To(target));
        count = engine.Tweens.Count(this, value, target, seconds, v => Value = v);
        return count;
    }
}
