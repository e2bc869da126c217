/*
 * Stands in for the web server and the game host in the progression tests, and steps exchanges to
 * their end. CannedWeb puts a CannedWebHost behind the static web settings for the length of a
 * test and restores them on Dispose. A test queues replies, starts an exchange, and lets
 * Frames.Run call its update until it reports the end. It then reads the received forms and the
 * calls recorded for the game.
 */
using System.Net;
using System.Text;
using Velkas.App.Progression;
using Velkas.Net;

namespace Velkas.Tests.App.Progression;

/// <summary>Answers each post with the next canned reply (a status and a body, or a dropped connection) and keeps the forms.</summary>
internal sealed class CannedWebHost : HttpMessageHandler
{
    /// <summary>
    /// Functions rather than finished responses, so a dropped connection can throw at the moment
    /// its turn comes.
    /// </summary>
    private readonly Queue<Func<HttpResponseMessage>> replies = new();

    public List<(string Path, List<KeyValuePair<string, string>> Form)> Received { get; } = [];
    /// <summary>
    /// Lets requests held by Hold go on. Once completed it stays completed, so later requests pass
    /// straight through even with Hold still set.
    /// </summary>
    public TaskCompletionSource Release { get; } = new();
    public bool Hold { get; set; }

    public CannedWebHost Reply(string body, HttpStatusCode status = HttpStatusCode.OK)
    {
        replies.Enqueue(() => new HttpResponseMessage(status) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) });
        return this;
    }

    public CannedWebHost Drop()
    {
        replies.Enqueue(() => throw new HttpRequestException("connection reset"));
        return this;
    }

    /// <summary>
    /// Needs at least one received request, and throws if a form key occurs twice.
    /// </summary>
    public Dictionary<string, string> LastForm() => Received[^1].Form.ToDictionary(p => p.Key, p => p.Value);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var form = new List<KeyValuePair<string, string>>();
        var text = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        foreach (var piece in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split('=');
            // Decoding follows the splitting, so an escaped "&" or "=" inside a value does not
            // break it apart. A piece without "=" would throw here.
            form.Add(new(WebUtility.UrlDecode(parts[0]), WebUtility.UrlDecode(parts[1])));
        }
        Func<HttpResponseMessage> next;
        lock (Received)
        {
            // The request is recorded and its reply taken before any hold, so a held request
            // already appears in Received.
            Received.Add((request.RequestUri!.AbsolutePath, form));
            next = replies.Count > 0 ? replies.Dequeue() : () => throw new HttpRequestException("no reply prepared");
        }
        // Waiting with the token lets a client timeout end a held request.
        if (Hold) await Release.Task.WaitAsync(cancellationToken);
        return next();
    }
}

/// <summary>Points the client's web settings at a canned host for one test, and back afterwards.</summary>
internal sealed class CannedWeb : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the endpoint before it
    /// is replaced.
    /// </summary>
    private readonly string endpoint = WebServiceSettings.Endpoint;

    public CannedWeb()
    {
        WebServiceSettings.Endpoint = "http://progression.test/";
        WebServiceSettings.UseHandler(Host);
    }

    public CannedWebHost Host { get; } = new();

    public void Dispose()
    {
        // Lets a request still held finish, so that none is left waiting after the test.
        Host.Release.TrySetResult();
        WebServiceSettings.Endpoint = endpoint;
        WebServiceSettings.UseHandler(new SocketsHttpHandler());
    }
}

internal sealed class RecordingProgressionHost : IProgressionHost
{
    public List<string> Calls { get; } = [];
    public void showErrorPopup(string titleKey, string textKey) => Calls.Add("error|" + titleKey + "|" + textKey);
    public void playSound(string eventName) => Calls.Add("sound|" + eventName);
}

internal static class Frames
{
    /// <summary>Steps once a frame until the step reports the end.</summary>
    public static void Run(Func<bool> update)
    {
        // Fails the test after 20 seconds if the exchange hangs, instead of blocking the whole
        // run.
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!update())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException("the exchange did not end");
            Thread.Sleep(1);
        }
    }
}
