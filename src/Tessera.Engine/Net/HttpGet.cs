namespace Tessera.Engine.Net;

/// <summary>GET over the network with a time-out; the reply fills in on a pool thread and is read on the main thread.</summary>
public sealed class HttpGet : IHttpGet, IDisposable
{
    private readonly HttpClient client;

    public HttpGet(HttpMessageHandler? handler = null)
    {
        client = handler == null ? new HttpClient() : new HttpClient(handler);
    }

    public HttpReply Get(string url, TimeSpan timeout)
    {
        var reply = new HttpReply();
        _ = Run(url, timeout, reply);
        return reply;
    }

    private async Task Run(string url, TimeSpan timeout, HttpReply reply)
    {
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            using HttpResponseMessage response = await client.GetAsync(url, cts.Token).ConfigureAwait(false);
            string body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) reply.Text = body;
            else reply.Error = $"HTTP {(int)response.StatusCode}";
        }
        catch (OperationCanceledException)
        {
            reply.Error = "timed out";
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException)
        {
            reply.Error = e.Message;
        }
        finally
        {
            Thread.MemoryBarrier();
            reply.IsDone = true;
        }
    }

    public void Dispose() => client.Dispose();
}
