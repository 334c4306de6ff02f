namespace Tessera.Engine.Net;

/// <summary>An asynchronous GET, polled once per frame.</summary>
public sealed class HttpReply
{
    public bool IsDone { get; internal set; }

    /// <summary>The body, when the request succeeded.</summary>
    public string? Text { get; internal set; }

    /// <summary>What went wrong, when it failed.</summary>
    public string? Error { get; internal set; }
}
