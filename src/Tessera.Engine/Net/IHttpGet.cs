namespace Tessera.Engine.Net;

/// <summary>Asynchronous HTTP GET giving the body as text or an error.</summary>
public interface IHttpGet
{
    /// <summary>Starts a GET; a body longer than <paramref name="maxBytes"/> is an error, not a cut text.</summary>
    HttpReply Get(string url, TimeSpan timeout, int maxBytes);
}
