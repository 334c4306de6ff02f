/*
 * Checks how HttpGet turns a server's answer into an HttpReply holding either Text or Error. Each
 * test hands Fetch a Canned handler that plays the server in memory, so no request reaches a
 * network. Fetch starts the get, waits for the reply to finish and returns it for the asserts.
 * Failures are expected as messages in Error, not as exceptions thrown to the caller.
 */
using System.Net;
using Tessera.Engine.Net;

namespace Tessera.Engine.Tests;

public class HttpGetTests
{
    /// <summary>
    /// Passes each request to a delegate, so a test can return a response, throw, or wait on the
    /// cancellation token.
    /// </summary>
    private sealed class Canned : HttpMessageHandler
    {
        private readonly Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer;

        public Canned(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) => this.answer = answer;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => answer(request, cancellationToken);
    }

    /// <summary>
    /// The wait comes before the return because leaving the method disposes the HttpGet. Its ten
    /// seconds exceed each timeout used here, so the request's own timeout should end first.
    /// </summary>
    private static HttpReply Fetch(HttpMessageHandler handler, TimeSpan timeout, int maxBytes = 1024)
    {
        using var http = new HttpGet(handler);
        HttpReply reply = http.Get("http://scores.invalid/?x=1", timeout, maxBytes);
        // The reply fills in on a pool thread; the game polls it once a frame. Here we wait for it.
        reply.WaitDone(TimeSpan.FromSeconds(10));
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

    /// <summary>
    /// Returning false from TryComputeLength leaves Content-Length unset, so the body's size shows
    /// only as its bytes are read.
    /// </summary>
    private sealed class NoLengthContent : HttpContent
    {
        private readonly byte[] bytes;

        public NoLengthContent(byte[] bytes) => this.bytes = bytes;

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(bytes).AsTask();

        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    // With and without a Content-Length: a server may stream a body of unknown length.
    [Theory]
    [InlineData(64, true, true)]
    [InlineData(65, true, false)]
    [InlineData(64, false, true)]
    [InlineData(9000, false, false)]
    public void ABodyPastTheCapIsAnError(int length, bool withLength, bool accepted)
    {
        byte[] body = Enumerable.Repeat((byte)'a', length).ToArray();
        HttpContent content = withLength ? new ByteArrayContent(body) : new NoLengthContent(body);
        HttpReply r = Fetch(new Canned((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content })), TimeSpan.FromSeconds(5), maxBytes: 64);
        Assert.Equal(accepted ? new string('a', length) : null, r.Text);
        // The cap is inclusive: 64 bytes against a cap of 64 give the text and a null Error, while
        // 65 give a null Text and this message.
        Assert.Equal(accepted ? null : "body over 64 bytes", r.Error);
    }

    [Fact]
    public void ABodyThatIsNotUtf8IsAnError()
    {
        // The byte 0xFF can't occur in UTF-8, so the body fails to decode although the braces
        // around it are valid.
        HttpReply r = Fetch(new Canned((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent([0x7B, 0xFF, 0x7D]) })), TimeSpan.FromSeconds(5));
        Assert.Null(r.Text);
        Assert.Equal("body is not UTF-8 text", r.Error);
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
            // Never answers: waits only for the time-out to cancel it.
            await new TaskCompletionSource().Task.WaitAsync(token);
            // Cancelling the token makes the await throw, so this return just gives the lambda its
            // result type.
            return new HttpResponseMessage(HttpStatusCode.OK);
        }), TimeSpan.FromMilliseconds(50));
        Assert.Equal("timed out", r.Error);
    }

    [Fact]
    public void AFailedConnectionIsReported()
    {
        // The handler throws before it returns a task, and the exception's message must reach
        // Error unchanged.
        HttpReply r = Fetch(new Canned((_, _) => throw new HttpRequestException("connection refused")), TimeSpan.FromSeconds(5));
        Assert.Equal("connection refused", r.Error);
    }
}
