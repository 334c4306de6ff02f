using System.Net;
using System.Text;

namespace Tessera.Game.Tests;

/// <summary>Stands in for the score service behind the game's own HTTP client: records each URL and answers from a queue, or holds an answer until the test lets it go.</summary>
public sealed class FakeScoreService : HttpMessageHandler
{
    private readonly Queue<Func<HttpResponseMessage>> answers = new();
    private readonly Queue<TaskCompletionSource<HttpResponseMessage>> held = new();

    public List<string> Urls { get; } = new();

    /// <summary>Answers when nothing is queued: an empty board around the player's reported score.</summary>
    public Func<string, HttpResponseMessage> Default { get; set; } = url => Json($"{{\"score\":{Query(url, "score")},\"current_position\":1,\"avt\":0,\"pre_player\":[]}}");

    public static HttpResponseMessage Json(string body) => new(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    public void Answer(string body) => answers.Enqueue(() => Json(body));

    public void Answer(Func<HttpResponseMessage> answer) => answers.Enqueue(answer);

    /// <summary>The next request waits until <see cref="Release"/>.</summary>
    public void Hold() => answers.Enqueue(null!);

    public void Release(string body) => held.Dequeue().SetResult(Json(body));

    public static string Query(string url, string key)
    {
        string query = new Uri(url).Query.TrimStart('?');
        foreach (string pair in query.Split('&'))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (pair[..eq] == key) return Uri.UnescapeDataString(pair[(eq + 1)..]);
        }
        throw new KeyNotFoundException(key);
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string url = request.RequestUri!.OriginalString;
        Urls.Add(url);
        if (answers.Count == 0) return Task.FromResult(Default(url));
        Func<HttpResponseMessage> next = answers.Dequeue();
        if (next != null) return Task.FromResult(next());
        var wait = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.None);
        held.Enqueue(wait);
        return wait.Task;
    }
}
