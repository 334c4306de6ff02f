namespace Tessera.Engine.Rendering;

public enum DrawKind
{
    Sprite,
    Rect,
    Text,

    /// <summary>Draws nothing: something that stopped being drawn, holding its place so the commands around it stand.</summary>
    None,
}
