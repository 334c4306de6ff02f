namespace Tessera.Desktop.Input;

/// <summary>Press and release of the mouse in one frame, with clicks shorter than a frame recovered.</summary>
internal readonly record struct PointerEdges(bool Began, bool Ended)
{
    /// <summary>
    /// A press and release inside one frame shows neither edge in raylib's state; seen as a click within the
    /// frame it becomes both edges, so a button still gets its click. While the touch is down, or when raylib
    /// saw an edge itself, the click is already accounted for.
    /// </summary>
    public static PointerEdges From(bool held, bool pressed, bool released, bool clickedWithinFrame, bool touchDown)
    {
        bool fastClick = clickedWithinFrame && !held && !pressed && !released && !touchDown;
        return new PointerEdges(pressed || fastClick, released || fastClick);
    }
}
