namespace Tessera.Engine.Time;

/// <summary>A delayed call, a repeating call or a routine, as the code that started it holds it: it can call it off.</summary>
public interface IScheduledCall
{
    /// <summary>True until the call has run for the last time or was cancelled.</summary>
    bool IsPending { get; }

    /// <summary>Calls it off; nothing more runs. Cancelling a finished call does nothing.</summary>
    void Cancel();
}
