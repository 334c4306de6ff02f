namespace Tessera.Engine.Net;

/// <summary>Asynchronous HTTP GET giving the body as text or an error.</summary>
public interface IHttpGet
{
    HttpReply Get(string url, TimeSpan timeout);
}
