namespace Tessera.Engine.Scene;

/// <summary>A named factory of object trees; every copy carries the template's name.</summary>
public sealed class Template
{
    private readonly Func<Node> build;

    public Template(string name, Func<Node> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>A fresh copy, not yet in the world (parent it or spawn it).</summary>
    public Node Create()
    {
        Node n = build();
        n.Name = Name;
        return n;
    }

    /// <summary>A fresh copy placed under <paramref name="parent"/> (its local transform kept), as its script of type T.</summary>
    public T CreateUnder<T>(Node parent) where T : NodeScript
    {
        Node n = Create();
        n.SetParent(parent, false);
        return n.Get<T>()!;
    }
}
