using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>A one-line text input: a tap focuses it, typed characters go in, Enter or a tap elsewhere ends the edit.</summary>
public sealed class UiTextField : NodeScript
{
    private Action<string>? endEdit;

    public string Text { get; set; } = "";

    public int CharacterLimit { get; set; } = 16;

    public bool Focused { get; set; }

    public UiTextField OnEndEdit(Action<string> action)
    {
        endEdit += action;
        return this;
    }

    internal void Feed(string typed, int backspaces, bool submitted)
    {
        if (!Focused) return;
        string t = Text;
        for (int k = 0; k < backspaces && t.Length > 0; k++) t = t[..^1];
        foreach (char c in typed)
        {
            if (!char.IsControl(c) && t.Length < CharacterLimit) t += c;
        }
        Text = t;
        if (submitted) EndEdit();
    }

    internal void EndEdit()
    {
        if (!Focused) return;
        Focused = false;
        endEdit?.Invoke(Text);
    }
}
