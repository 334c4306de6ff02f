using Tessera.Engine.Scene;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Core.Items;

/// <summary>The live bombs in the order they were laid; every bomb is a fresh copy of the template.</summary>
public sealed class PoolsBomb : SceneSingleton<PoolsBomb>
{
    public Template template = null!;
    public List<Bomb> listBomb = new();

    public Bomb GetObjectForType()
    {
        Bomb bomb = template.CreateUnder<Bomb>(Node);
        listBomb.Add(bomb);
        return bomb;
    }

    /// <summary>A defused bomb leaves after <paramref name="time"/> seconds, when the clearing wave reaches it.</summary>
    public void PoolObject(Bomb obj, float time)
    {
        if (time == 0)
        {
            Remove(obj);
            return;
        }
        Engine.Tweens.Delay(time, () => Remove(obj), Node);
    }

    public void PoolObject()
    {
        foreach (Bomb b in listBomb) Node.World?.Destroy(b.Node);
        listBomb.Clear();
    }

    public void Effect(int i, int j, bool isShake)
    {
        Bomb? bomb = listBomb.Find(b => b.CheckVisible(i, j));
        if (bomb == null) return;
        if (isShake) bomb.Shake();
        else bomb.Idle();
    }

    private void Remove(Bomb obj)
    {
        // An explosion or the end of the game may have taken every bomb already.
        if (!listBomb.Remove(obj)) return;
        SoundManager.PlaySound("boomEat", 1.0f);
        Node.World?.Destroy(obj.Node);
    }
}
