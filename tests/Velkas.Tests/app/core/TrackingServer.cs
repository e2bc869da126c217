using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Web;
using Velkas.Net;

namespace Velkas.Tests.App.Core;

/// <summary>A local HTTP listener standing in for the web service; it records every form posted to it.</summary>
public sealed class TrackingServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string previousEndpoint = WebServiceSettings.Endpoint;
    public readonly ConcurrentQueue<(string path, Dictionary<string, string> form)> posts = new();

    /// <summary>Held while set: replies wait, so a post stays in flight.</summary>
    public readonly ManualResetEventSlim open = new(true);

    /// <summary>The key=value text every request is answered with.</summary>
    public string reply = "r=ok";

    /// <summary>When set, the reply by the request's path and query ("/startup/", "/?p=renew"); null falls back to <see cref="reply"/>.</summary>
    public Func<string, string?>? replyFor;

    public TrackingServer()
    {
        var port = FreePort();
        var prefix = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(prefix);
        listener.Start();
        WebServiceSettings.Endpoint = prefix;
        _ = Task.Run(Serve);
    }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var reader = new StreamReader(context.Request.InputStream);
            var body = await reader.ReadToEndAsync();
            var parsed = HttpUtility.ParseQueryString(body);
            var form = parsed.AllKeys.OfType<string>().ToDictionary(k => k, k => parsed[k] ?? "");
            form["__order"] = string.Join(",", body.Split('&').Select(p => p.Split('=')[0]));
            posts.Enqueue((context.Request.Url!.AbsolutePath, form));
            open.Wait(TimeSpan.FromSeconds(10));
            var text = replyFor?.Invoke(context.Request.Url.PathAndQuery) ?? reply;
            context.Response.OutputStream.Write(System.Text.Encoding.UTF8.GetBytes(text));
            context.Response.Close();
        }
    }

    public bool WaitForPosts(int count, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (posts.Count < count && DateTime.UtcNow < until) Thread.Sleep(10);
        return posts.Count >= count;
    }

    public void Dispose()
    {
        open.Set();
        WebServiceSettings.Endpoint = previousEndpoint;
        listener.Stop();
        listener.Close();
    }
}
