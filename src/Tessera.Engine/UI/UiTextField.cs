using System.Globalization;
using Tessera.Engine.Scene;
using Tessera.Engine.Text;

namespace Tessera.Engine.UI;

/// <summary>A one-line text input: a tap focuses it, typed characters go in, Enter or a tap elsewhere ends the edit.</summary>
/// <remarks>Lengths count text elements (what a reader sees as one character), so an accent or an emoji sequence is one, and backspace takes it whole.</remarks>
public sealed class UiTextField : NodeScript
{
    private string text = "";
    private bool focused;

    private Action<string>? endEdit;
    private Action<string>? changed;
    private Action<string>? submitted;

    public string Text
    {
        get => text;
        set => SetDrawn(ref text, value);
    }

    /// <summary>Most text elements the field takes.</summary>
    public int CharacterLimit { get; set; } = 16;

    public bool Focused
    {
        get => focused;
        set => SetDrawn(ref focused, value);
    }

    public UiTextField OnEndEdit(Action<string> action)
    {
        endEdit += action;
        return this;
    }

    /// <summary>Runs after each edit that changed the text.</summary>
    public UiTextField OnValueChanged(Action<string> action)
    {
        changed += action;
        return this;
    }

    /// <summary>Runs when Enter ends the edit (after the end-of-edit actions), not when a tap elsewhere does.</summary>
    public UiTextField OnSubmit(Action<string> action)
    {
        submitted += action;
        return this;
    }

    /// <summary>Types as a player would (input of the frame, and scripted play).</summary>
    public void Feed(string typed, int backspaces, bool submit)
    {
        if (!Focused) return;
        string before = Text;
        string t = before;
        for (int k = 0; k < backspaces && t.Length > 0; k++) t = PlayerName.DropLastElement(t);
        foreach (char c in typed)
        {
            if (char.IsControl(c)) continue;
            string next = t + c;
            // A combining mark or the second half of a pair joins the last element; only a new element counts against the limit.
            if (new StringInfo(next).LengthInTextElements <= CharacterLimit) t = next;
        }
        Text = t;
        if (t != before) changed?.Invoke(t);
        if (!submit) return;
        EndEdit();
        submitted?.Invoke(Text);
    }

    internal void EndEdit()
    {
        if (!Focused) return;
        Focused = false;
        endEdit?.Invoke(Text);
    }
}
