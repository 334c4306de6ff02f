namespace Tessera.Engine.Net;

/// <summary>An asynchronous GET, polled once per frame.</summary>
public sealed class HttpReply
{
    private readonly ManualResetEventSlim done = new();

    public bool IsDone { get; private set; }

    /// <summary>The body, when the request succeeded.</summary>
    public string? Text { get; private set; }

    /// <summary>What went wrong, when it failed.</summary>
    public string? Error { get; private set; }

    /// <summary>Blocks until the reply is in or <paramref name="max"/> has passed (scripted runs waiting on the network); true when it is in.</summary>
    public bool WaitDone(TimeSpan max) => IsDone || done.Wait(max);

    internal void Finish(string? text, string? error)
    {
        Text = text;
        Error = error;
        Thread.MemoryBarrier();
        IsDone = true;
        done.Set();
    }
}
