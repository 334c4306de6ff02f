using System.Numerics;
using Tessera.Engine.Scene;

namespace Tessera.Engine.Graphics;

/// <summary>An orthographic camera at the node's position; <see cref="Size"/> is half the visible height in world units.</summary>
public sealed class CameraView : NodeScript
{
    private float size = 5;
    private Rgba background = Rgba.Black;

    public float Size
    {
        get => size;
        set => SetDrawn(ref size, value);
    }

    public Rgba Background
    {
        get => background;
        set => SetDrawn(ref background, value);
    }

    private Vector2 Screen => new(Math.Max(1, Engine.Screen.Width), Math.Max(1, Engine.Screen.Height));

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2 * Size / Screen.Y;

    /// <summary>Screen pixels (origin bottom-left) to a world point at z 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        Vector2 s = Screen;
        Vector3 p = Node.Position;
        float k = UnitsPerPixel;
        return new Vector3(p.X + ((screen.X - (s.X / 2)) * k), p.Y + ((screen.Y - (s.Y / 2)) * k), 0);
    }

    /// <summary>A world point to screen pixels (origin bottom-left).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        Vector2 s = Screen;
        Vector3 p = Node.Position;
        float k = UnitsPerPixel;
        return new Vector2(((world.X - p.X) / k) + (s.X / 2), ((world.Y - p.Y) / k) + (s.Y / 2));
    }
}
