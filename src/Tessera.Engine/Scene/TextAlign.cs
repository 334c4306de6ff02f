/*
 * Names three text alignments; Left is zero, hence the enum's default.
 */
namespace Tessera.Engine.Scene;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
