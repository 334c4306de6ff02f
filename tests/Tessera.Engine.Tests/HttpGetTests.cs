using System.Net;
using Tessera.Engine.Net;

namespace Tessera.Engine.Tests;

public class HttpGetTests
{
    private sealed class Canned : HttpMessageHandler
    {
        private readonly Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer;

        public Canned(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) => this.answer = answer;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => answer(request, cancellationToken);
    }

    private static HttpReply Fetch(HttpMessageHandler handler, TimeSpan timeout)
    {
        using var http = new HttpGet(handler);
        HttpReply reply = http.Get("http://scores.invalid/?x=1", timeout);
        // The reply fills in on a pool thread; the game polls it once a frame. Here we wait for it.
        SpinWait.SpinUntil(() => reply.IsDone, TimeSpan.FromSeconds(10));
        return reply;
    }

    [Fact]
    public void BodyComesBackAsText()
    {
        HttpReply r = Fetch(new Canned((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"ok\":1}") })), TimeSpan.FromSeconds(5));
        Assert.True(r.IsDone);
        Assert.Equal("{\"ok\":1}", r.Text);
        Assert.Null(r.Error);
    }

    [Fact]
    public void AServerErrorIsAnErrorNotABody()
    {
        HttpReply r = Fetch(new Canned((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.BadGateway) { Content = new StringContent("oops") })), TimeSpan.FromSeconds(5));
        Assert.Null(r.Text);
        Assert.Equal("HTTP 502", r.Error);
    }

    [Fact]
    public void ASilentServerTimesOut()
    {
        HttpReply r = Fetch(new Canned(async (_, token) =>
        {
            await Task.Delay(Timeout.Infinite, token);
            return new HttpResponseMessage(HttpStatusCode.OK);
        }), TimeSpan.FromMilliseconds(50));
        Assert.Equal("timed out", r.Error);
    }

    [Fact]
    public void AFailedConnectionIsReported()
    {
        HttpReply r = Fetch(new Canned((_, _) => throw new HttpRequestException("connection refused")), TimeSpan.FromSeconds(5));
        Assert.Equal("connection refused", r.Error);
    }
}
