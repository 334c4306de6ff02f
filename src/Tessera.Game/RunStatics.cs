using Tessera.Game.Core;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;

namespace Tessera.Game;

/// <summary>Every value that lives for the whole run, back to its program-start state in one call.</summary>
public static class RunStatics
{
    private static readonly List<Action> resets = new();

    /// <summary>Adds a reset to the list; the scene singletons add theirs on first use.</summary>
    public static void OnReset(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    /// <summary>Called once as a run starts (and so before each test's run).</summary>
    public static void Reset()
    {
        Data.ResetToProgramStart();
        SoundManager.ClearLog();
        Rate.gameOversThisRun = 0;
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (Action reset in all) reset();
    }
}
