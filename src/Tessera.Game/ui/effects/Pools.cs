using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>Short-lived effect objects by kind ("0".."5" bursts, "Explosive", "Suggest"); every request makes a new one.</summary>
public sealed class Pools : SceneSingleton<Pools>
{
    public Template[] templates = Array.Empty<Template>();

    public Node? GetObjectForType(string objectType)
    {
        foreach (Template t in templates)
        {
            if (t.Name != objectType) continue;
            Node n = t.Create();
            n.SetParent(Node, false);
            return n;
        }
        return null;
    }

    public void PoolObject(Node obj, float time)
    {
        if (time == 0)
        {
            PoolObject(obj);
            return;
        }
        Engine.Tweens.Delay(time, () => PoolObject(obj));
    }

    public void PoolObject(Node obj)
    {
        foreach (Template t in templates)
        {
            if (t.Name == obj.Name)
            {
                Node.World?.Destroy(obj);
                return;
            }
        }
    }
}
