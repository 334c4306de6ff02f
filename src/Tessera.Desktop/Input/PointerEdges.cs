namespace Tessera.Desktop.Input;

/// <summary>Press and release of the mouse in one frame, with fast clicks recovered from the tap gesture.</summary>
internal readonly record struct PointerEdges(bool Began, bool Ended)
{
    /// <summary>
    /// A press and release inside one frame shows neither edge, only a tap; it becomes both edges so a
    /// button still sees its click. A tap while the touch is down or just pressed is the press itself.
    /// </summary>
    public static PointerEdges From(bool held, bool pressed, bool released, bool tapped, bool touchDown)
    {
        bool fastClick = tapped && !held && !pressed && !released && !touchDown;
        return new PointerEdges(pressed || fastClick, released || fastClick);
    }
}
