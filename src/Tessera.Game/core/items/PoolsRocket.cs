using System.Numerics;
using Tessera.Engine.Scene;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Core.Items;

/// <summary>The armed rockets on the board and the rockets in the air. Each is put back when done, switched off once the
/// frame has been drawn (as a destroyed one would go), and handed out again before a new copy is made.</summary>
public sealed class PoolsRocket : SceneSingleton<PoolsRocket>
{
    public Template rocketTemplate = null!;
    public List<Rocket> pooledObjects = new();
    public Template rocketFlyTemplate = null!;
    public List<RocketFly> rocketFlyObjects = new();

    protected override void FirstFrame()
    {
        pooledObjects = new List<Rocket>();
        rocketFlyObjects = new List<RocketFly>();
    }

    private readonly NodePool<Rocket> freeRockets = new();
    private readonly NodePool<RocketFly> freeFlies = new();

    public Rocket GetRocket()
    {
        Rocket r = Take(freeRockets, rocketTemplate);
        r.Reuse();
        pooledObjects.Add(r);
        return r;
    }

    public RocketFly GetRocketFly()
    {
        RocketFly f = Take(freeFlies, rocketFlyTemplate);
        f.Reuse();
        rocketFlyObjects.Add(f);
        return f;
    }

    /// <summary>An armed rocket and a flying one made ahead of play, waiting switched off under the pool.</summary>
    public void Stock(bool flying)
    {
        if (flying) freeFlies.Stock(rocketFlyTemplate, Node);
        else freeRockets.Stock(rocketTemplate, Node);
    }

    // The newest of the pool's children, as a new copy would be.
    private T Take<T>(NodePool<T> pool, Template template) where T : NodeScript
    {
        T item = pool.Take(template, Node.World!, onlyPooled: false)!;
        item.Node.SetParent(Node, false);
        return item;
    }

    private void PutBack<T>(NodePool<T> pool, T item) where T : NodeScript
    {
        Engine.Tweens.Kill(item.Node);
        pool.PutBackAtFrameEnd(item, Node.World!);
    }

    /// <summary>Sets a rocket off after <paramref name="time"/> seconds of real time (at once for 0).</summary>
    public void PoolObject(Rocket obj, float time)
    {
        if (time == 0)
        {
            DestroyRocket(obj);
            return;
        }
        Engine.Tweens.Delay(time, static s => s.Pool.DestroyRocket(s.Rocket), (Pool: this, Rocket: obj), Node);
    }

    /// <summary>The launch: four flying rockets leave the rocket's cell, up, left, down and right.</summary>
    public void DestroyRocket(Rocket obj)
    {
        // A rocket the game-over flow took away while it waited for the wave launches nothing.
        if (!pooledObjects.Contains(obj) || obj.Node.IsDestroyed) return;
        SoundManager.PlaySound("RocketsFlight", 0.6f);
        Vector3 from = obj.Node.Position - new Vector3(0, 0, 4f);
        for (int z = 0; z < 4; z++)
        {
            RocketFly fly = GetRocketFly();
            fly.SetTranform(from, obj.IRocket, obj.JRocket, z);
            fly.Fly(1.0f);
        }
        pooledObjects.Remove(obj);
        PutBack(freeRockets, obj);
    }

    /// <summary>A flying rocket has landed; the last one runs the end-of-move check that the drop left to it.</summary>
    public void PoolObject(RocketFly obj)
    {
        rocketFlyObjects.Remove(obj);
        PutBack(freeFlies, obj);
        if (rocketFlyObjects.Count > 0) return;
        Data.isHaveRocketFly = false;
        // After a game over (a bomb or the clock while rockets flew) there is no move left to check.
        if (!Data.isGameOver) Manager.instance?.CheckAbilitiContinue();
    }

    /// <summary>Removes every armed rocket without launching it (game over).</summary>
    public void PoolObject()
    {
        foreach (Rocket r in pooledObjects)
        {
            Engine.Tweens.Kill(r.Node);
            Node.World!.Destroy(r.Node);
        }
        pooledObjects.Clear();
        // A rocket that was waiting for the wave will never fly, so nothing is left to clear the flag.
        if (rocketFlyObjects.Count == 0) Data.isHaveRocketFly = false;
    }

    /// <summary>Starts or stops the shake of the rocket on cell (i, j), if there is one.</summary>
    public void Effect(int i, int j, bool isShake)
    {
        // Asked for every cell of a previewed line as the held piece moves: a loop, not a closure per cell.
        foreach (Rocket r in pooledObjects)
        {
            if (!r.CheckVisible(i, j)) continue;
            if (isShake) r.Shake();
            else r.Idle();
            return;
        }
    }
}
