using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>A pressable rectangle: clicks when a touch that began on it ends on it.</summary>
public sealed class UiButton : NodeScript
{
    private Action? clicked;

    /// <summary>Name used by scripted play to press it.</summary>
    public string ScriptName { get; set; } = "";

    public bool Interactable { get; set; } = true;

    /// <summary>A touch that began on the button is still down.</summary>
    public bool IsPressed { get; internal set; }

    public UiButton OnClick(Action action)
    {
        clicked += action;
        return this;
    }

    /// <summary>Presses the button as a finger would (scripted play and tests).</summary>
    public void Click()
    {
        if (Interactable && Node.ActiveInHierarchy) clicked?.Invoke();
    }
}
