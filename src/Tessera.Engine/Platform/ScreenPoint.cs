using System.Numerics;

namespace Tessera.Engine.Platform;

/// <summary>
/// The one conversion between the two screen conventions: the engine's touches count y up from the bottom-left
/// corner; windows, scripts and recordings count y down from the top-left.
/// </summary>
public static class ScreenPoint
{
    public static Vector2 FromTopLeft(Vector2 topLeft, float screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    public static Vector2 ToTopLeft(Vector2 bottomLeft, float screenHeight) => new(bottomLeft.X, screenHeight - bottomLeft.Y);
}
