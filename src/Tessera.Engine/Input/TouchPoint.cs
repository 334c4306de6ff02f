using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>One touch in one frame: screen pixels with the origin at the bottom-left.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, TouchPhase Phase);
