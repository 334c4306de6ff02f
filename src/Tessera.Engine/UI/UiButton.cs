using Tessera.Engine.Scene;

namespace Tessera.Engine.UI;

/// <summary>A pressable rectangle: clicks when a touch that began on it ends on it.</summary>
public sealed class UiButton : NodeScript
{
    private bool isPressed;
    private bool isHovered;
    private bool isFocused;

    private Action? clicked;

    /// <summary>Name used by scripted play to press it.</summary>
    public string ScriptName { get; set; } = "";

    public bool Interactable { get; set; } = true;

    /// <summary>A touch that began on the button is still down.</summary>
    public bool IsPressed
    {
        get => isPressed;
        internal set => SetDrawn(ref isPressed, value);
    }

    /// <summary>The mouse points at the button and nothing covers it there.</summary>
    public bool IsHovered
    {
        get => isHovered;
        internal set => SetDrawn(ref isHovered, value);
    }

    /// <summary>The keyboard's focus is on the button: Enter presses it.</summary>
    public bool IsFocused
    {
        get => isFocused;
        internal set => SetDrawn(ref isFocused, value);
    }

    /// <summary>Whether a touch on the button's centre would reach it (no popup or dim layer over it).</summary>
    public bool IsReachable => Node.World is { } world && Node.ActiveInHierarchy && UiInput.Reachable(world, this);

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
