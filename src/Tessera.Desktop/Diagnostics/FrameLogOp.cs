namespace Tessera.Desktop.Diagnostics;

/// <summary>
/// The records of a frame log: the raylib calls of a run, in order, with the textures and font atlases they
/// use. Shared with the replay program, so both sides read the same layout.
/// </summary>
public enum FrameLogOp : byte
{
    /// <summary>int index, int width, int height, byte mipmaps, byte filter, int length, RGBA bytes.</summary>
    Texture = 1,

    /// <summary>int index, int texture, int base size, int padding, int count, count x (value, offset x, offset y, advance, rectangle).</summary>
    Font = 2,

    BeginFrame = 3,

    /// <summary>Colour.</summary>
    Clear = 4,

    /// <summary>int texture, source rectangle, destination rectangle, origin, rotation, tint.</summary>
    TexturePro = 5,

    /// <summary>int texture, source rectangle, four borders, layout, translation, angle, scale, destination, tint.</summary>
    NinePatch = 6,

    /// <summary>Rectangle, origin, rotation, colour.</summary>
    Rectangle = 7,

    /// <summary>int font, string bytes, position, size, spacing, tint.</summary>
    Text = 9,

    /// <summary>Before EndDrawing.</summary>
    EndFrame = 10,

    /// <summary>int texture, rectangle: where untextured shapes take their texel from.</summary>
    ShapesTexture = 11,
}
