using Tessera.Engine.Scene;

namespace Tessera.Game;

/// <summary>
/// A script with one live copy per world, reachable as <c>T.instance</c>: the first copy claims the slot when it is
/// created and gives it back when it is destroyed; a second live copy in the same world removes itself.
/// </summary>
public abstract class SceneSingleton<T> : NodeScript where T : SceneSingleton<T>
{
    public static T? instance;

    static SceneSingleton() => RunStatics.OnReset(() => instance = null);

    /// <summary>True for the copies that live for the whole run: they survive scene changes and a duplicate goes at once.</summary>
    protected virtual bool KeptAcrossScenes => false;

    protected sealed override void Created()
    {
        if (KeptAcrossScenes) Node.KeepAcrossScenes = true;
        T? other = instance;
        if (other != null && other != this && !other.Node.IsDestroyed && other.Node.World == Node.World)
        {
            if (KeptAcrossScenes) Node.World!.DestroyNow(Node);
            else Node.World!.Destroy(Node);
            return;
        }
        instance = (T)this;
        Claimed();
    }

    protected sealed override void Destroyed()
    {
        if (instance != this) return;
        Released();
        instance = null;
    }

    /// <summary>Once, when this copy became the instance.</summary>
    protected virtual void Claimed()
    {
    }

    /// <summary>Once, when the instance is destroyed (a removed duplicate never gets here).</summary>
    protected virtual void Released()
    {
    }
}
