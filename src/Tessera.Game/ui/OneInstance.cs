using Tessera.Engine.Scene;

namespace Tessera.Game.UI;

/// <summary>The one-per-scene (or one-per-run) rule: a second live copy removes itself.</summary>
public static class OneInstance
{
    /// <summary>Makes <paramref name="self"/> the instance unless a live one exists in the same world; then self is destroyed.</summary>
    public static bool Claim<T>(ref T? slot, T self, bool now = false) where T : NodeScript
    {
        T? other = slot;
        if (other != null && other != self && !other.Node.IsDestroyed && other.Node.World == self.Node.World)
        {
            if (now) self.Node.World!.DestroyNow(self.Node);
            else self.Node.World!.Destroy(self.Node);
            return false;
        }
        slot = self;
        return true;
    }
}
