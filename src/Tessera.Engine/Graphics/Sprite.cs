namespace Tessera.Engine.Graphics;

/// <summary>A picture by name (the renderer maps the name to a texture) and its size in world units.</summary>
public sealed class Sprite
{
    public Sprite(string name, float width, float height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public float Width { get; }

    public float Height { get; }

    public override string ToString() => Name;
}
