using Tessera.Game.UI;

namespace Tessera.Game.Core;

/// <summary>The time mode's part of a drop and of a game's start.</summary>
public sealed partial class Manager
{
    /// <summary>After a drop that cleared nothing, about one time in five lays one to four bonuses.</summary>
    public void CreateAddTime()
    {
        if (Data.idTypeGame != Data.TYPE_TIME) return;
        int a = Engine.Random.Next(1, 1000);
        if (a % 100 < 20) Cells.instance!.SetActiveAddTime(Engine.Random.Next(1, 5));
    }

    /// <summary>Starts the countdown in the time mode; in the other modes the clock stays hidden and still.</summary>
    private static void StartClock(float seconds)
    {
        if (Data.idTypeGame == Data.TYPE_TIME) TimeCount.instance?.SetActive(true, seconds);
    }

    /// <summary>Stops or resumes the countdown while a popup covers a time-mode game.</summary>
    public static void PauseClock(bool isPause)
    {
        if (Data.idTypeGame == Data.TYPE_TIME) TimeCount.instance?.PauseTime(isPause);
    }
}
