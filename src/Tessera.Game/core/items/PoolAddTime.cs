using Tessera.Engine.Scene;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Core.Items;

/// <summary>The live time bonuses, in the order they were laid.</summary>
public sealed class PoolAddTime : SceneSingleton<PoolAddTime>
{
    public Template template = null!;
    public List<TimeAdd> listAddTime = new();

    public TimeAdd GetObjectForType()
    {
        TimeAdd bonus = template.CreateUnder<TimeAdd>(Node);
        listAddTime.Add(bonus);
        return bonus;
    }

    /// <summary>Time 0 removes the bonus now; any other time collects it after that many seconds.</summary>
    public void PoolObject(TimeAdd obj, float time)
    {
        if (time <= 0)
        {
            if (!listAddTime.Remove(obj)) return;
            SoundManager.PlaySound("appear", 1.0f);
            Engine.Tweens.Kill(obj.Node);
            Node.World!.Destroy(obj.Node);
            return;
        }
        Engine.Tweens.Delay(time, () =>
        {
            if (listAddTime.Contains(obj)) obj.Fly();
        }, obj.Node);
    }

    public void PoolObject()
    {
        foreach (TimeAdd t in listAddTime)
        {
            Engine.Tweens.Kill(t.Node);
            Node.World!.Destroy(t.Node);
        }
        listAddTime.Clear();
    }

    /// <summary>The line highlight: the bonus still counting on (i, j) shakes or rests.</summary>
    public void Effect(int i, int j, bool isShake)
    {
        // A collected one on the same cell is on its way to the clock; resting it would kill that flight.
        TimeAdd? bonus = At(i, j);
        if (bonus == null) return;
        if (isShake) bonus.Shake();
        else bonus.Idle();
    }

    /// <summary>The bonus still counting on (i, j), if any.</summary>
    public TimeAdd? At(int i, int j)
    {
        foreach (TimeAdd t in listAddTime)
        {
            if (!t.IsEat && t.CheckVisible(i, j)) return t;
        }
        return null;
    }
}
