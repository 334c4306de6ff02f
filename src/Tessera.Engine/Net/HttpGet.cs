/*
 * Starts a GET and hands back its reply at once, while the download goes on in the background. Get
 * creates the reply, Run fills it through a single Finish call, and ReadCapped collects the body
 * under the byte limit. The failures Run expects become an error string, so the caller polls the
 * reply instead of catching exceptions.
 */
using System.Text;

namespace Tessera.Engine.Net;

/// <summary>GET over the network with a time-out and a cap on the body; the reply fills in on a pool thread and is read on the main thread.</summary>
public sealed class HttpGet : IHttpGet, IDisposable
{
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly HttpClient client;

    public HttpGet(HttpMessageHandler? handler = null)
    {
        client = handler == null ? new HttpClient() : new HttpClient(handler);
        // Each call brings its own time-out, so the client's general limit is off and the token in
        // Run ends a slow request.
        client.Timeout = Timeout.InfiniteTimeSpan;
    }

    public HttpReply Get(string url, TimeSpan timeout, int maxBytes)
    {
        var reply = new HttpReply();
        _ = Run(url, timeout, maxBytes, reply);
        return reply;
    }

    private async Task Run(string url, TimeSpan timeout, int maxBytes, HttpReply reply)
    {
        string? text = null;
        string? error = null;
        try
        {
            // One token covers the headers and the body, so the time-out limits the whole
            // exchange.
            using var cts = new CancellationTokenSource(timeout);
            using HttpResponseMessage response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) error = $"HTTP {(int)response.StatusCode}";
            else if (response.Content.Headers.ContentLength > maxBytes) error = $"body over {maxBytes} bytes";
            else
            {
                // A response without a Content-Length gets past the header check, because null >
                // maxBytes is false, so the cap is enforced again while reading.
                byte[]? body = await ReadCapped(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
                if (body == null) error = $"body over {maxBytes} bytes";
                else text = strictUtf8.GetString(body);
            }
        }
        catch (OperationCanceledException)
        {
            error = "timed out";
        }
        catch (DecoderFallbackException)
        {
            error = "body is not UTF-8 text";
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException or IOException)
        {
            error = e.Message;
        }
        finally
        {
            reply.Finish(error == null ? text : null, error);
        }
    }

    /// <summary>The whole body, or null when it runs past the cap (the rest is never read).</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, int maxBytes, CancellationToken token)
    {
        using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[8192];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return kept.ToArray();
            // Tested before the write, so a body of exactly the cap passes: with 10000, chunks of
            // 8192 and 1808 are kept, and one more byte gives null.
            if (kept.Length + n > maxBytes) return null;
            kept.Write(buffer, 0, n);
        }
    }

    public void Dispose() => client.Dispose();
}
