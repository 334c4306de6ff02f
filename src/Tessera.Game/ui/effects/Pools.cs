using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>Short-lived effect objects by kind ("0".."5" bursts, "Explosive", "Suggest"). Bursts put back are kept
/// for the next request of their kind; the others are destroyed.</summary>
public sealed class Pools : SceneSingleton<Pools>
{
    public Template[] templates = Array.Empty<Template>();

    // Free bursts by template, oldest first.
    private readonly Dictionary<string, List<BurstEffect>> free = new();

    public Node? GetObjectForType(string objectType)
    {
        foreach (Template t in templates)
        {
            if (t.Name != objectType) continue;
            if (free.TryGetValue(t.Name, out List<BurstEffect>? kept) && FirstSwitchedOff(kept) is int k)
            {
                BurstEffect burst = kept[k];
                kept.RemoveAt(k);
                // Last among the pool's children, as a new copy is: overlapping bursts stack in the order they came.
                burst.Node.SetParent(null, false);
                burst.Node.SetParent(Node, false);
                burst.Node.SetActive(true);
                burst.Reuse();
                return burst.Node;
            }
            Node n = t.Create();
            n.SetParent(Node, false);
            return n;
        }
        return null;
    }

    // A burst put back this frame is still drawn until the frame ends.
    private static int? FirstSwitchedOff(List<BurstEffect> kept)
    {
        for (int k = 0; k < kept.Count; k++)
        {
            if (!kept[k].Node.ActiveSelf) return k;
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
        Engine.Tweens.Delay(time, static s => s.Pools.PoolObject(s.Obj), (Pools: this, Obj: obj));
    }

    public void PoolObject(Node obj)
    {
        foreach (Template t in templates)
        {
            if (t.Name != obj.Name) continue;
            if (obj.Get<BurstEffect>() is { } burst && !obj.IsDestroyed)
            {
                // Switched off when a destroyed copy would go, once this frame is drawn.
                Node.World?.SwitchOffAtFrameEnd(obj);
                if (!free.TryGetValue(t.Name, out List<BurstEffect>? kept)) free[t.Name] = kept = new List<BurstEffect>();
                kept.Add(burst);
                return;
            }
            Node.World?.Destroy(obj);
            return;
        }
    }

}
