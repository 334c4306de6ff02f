using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>Short-lived effect objects by kind ("0".."5" bursts, "Explosive", "Suggest"). Bursts put back are kept
/// for the next request of their kind; the others are destroyed.</summary>
public sealed class Pools : SceneSingleton<Pools>
{
    public Template[] templates = Array.Empty<Template>();

    private readonly Dictionary<string, NodePool<BurstEffect>> bursts = new();

    public Node? GetObjectForType(string objectType)
    {
        foreach (Template t in templates)
        {
            if (t.Name != objectType) continue;
            // Last among the pool's children, as a new copy is: overlapping bursts stack in the order they came.
            if (bursts.TryGetValue(t.Name, out NodePool<BurstEffect>? kept) && kept.TakeUnder(Node) is { } burst)
            {
                burst.Reuse();
                return burst.Node;
            }
            Node n = t.Create();
            n.SetParent(Node, false);
            return n;
        }
        return null;
    }

    /// <summary>A burst of this kind made ahead of play, waiting switched off for its first request.</summary>
    public void Stock(string kind)
    {
        foreach (Template t in templates)
        {
            if (t.Name != kind) continue;
            FreeBursts(kind).Stock(t, Node).Prepare();
            return;
        }
    }

    public void PoolObject(Node obj, float time)
    {
        if (time == 0)
        {
            PoolObject(obj);
            return;
        }
        Engine.Tweens.Delay(time, static s => s.Pools.PoolObject(s.Obj), (Pools: this, Obj: obj));
    }

    public void PoolObject(Node obj)
    {
        foreach (Template t in templates)
        {
            if (t.Name != obj.Name) continue;
            if (obj.Get<BurstEffect>() is { } burst && !obj.IsDestroyed)
            {
                FreeBursts(t.Name).PutBackAtFrameEnd(burst, Node.World!);
                return;
            }
            Node.World?.Destroy(obj);
            return;
        }
    }

    private NodePool<BurstEffect> FreeBursts(string kind)
    {
        if (!bursts.TryGetValue(kind, out NodePool<BurstEffect>? kept)) bursts[kind] = kept = new NodePool<BurstEffect>();
        return kept;
    }
}
