/*
 * Names the horizontal placements that a text draw command can carry.
 */
namespace Tessera.Engine.Graphics;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
