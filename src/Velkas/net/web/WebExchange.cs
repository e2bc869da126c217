/*
 * Runs a web request as a background task and leaves its outcome in properties for a polling
 * caller. Start builds the object, whose constructor launches RunAsync; that sends the request,
 * reads the body through ReadCappedAsync and records either success or, through Fail, an error
 * kind with its message. The properties are filled in at different moments, so they form a
 * consistent set only once IsDone is true. Dispose the exchange after reading it.
 */
using System.Net;

namespace Velkas.Net;

/// <summary>
/// One HTTP exchange running on the shared client, with a time-out and a cap on the body. The caller polls
/// <see cref="IsDone"/> once a frame and then reads the result; nothing here runs on the caller's thread.
/// </summary>
public sealed class WebExchange : IDisposable
{
    private readonly CancellationTokenSource cancel;
    private readonly Task task;

    private WebExchange(HttpRequestMessage request, TimeSpan timeout, int maxBytes)
    {
        // The token source must exist before RunAsync is called, because that method reads
        // cancel.Token before its first await. The clock starts here and covers both headers and
        // body.
        cancel = new CancellationTokenSource(timeout);
        task = RunAsync(request, maxBytes, timeout);
    }

    public static WebExchange Start(HttpRequestMessage request, TimeSpan timeout, int maxBytes) => new(request, timeout, maxBytes);

    public bool IsDone => task.IsCompleted;
    public WebResult Result { get; private set; } = WebResult.InProgress;
    public string Error { get; private set; } = "";
    public HttpStatusCode? Status { get; private set; }
    public byte[] Body { get; private set; } = [];
    public string Text => System.Text.Encoding.UTF8.GetString(Body);

    /// <summary>Waits for the end (tests and shut-down only; the game polls <see cref="IsDone"/>).</summary>
    public bool Wait(TimeSpan limit) => task.Wait(limit);

    public void Stop() => cancel.Cancel();

    public void Dispose()
    {
        cancel.Cancel();
        // A task that is still running keeps using the token, so the source is disposed only when
        // the task has ended.
        if (task.IsCompleted) cancel.Dispose();
    }

    private async Task RunAsync(HttpRequestMessage request, int maxBytes, TimeSpan timeout)
    {
        try
        {
            using (request)
            using (var response = await WebServiceSettings.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false))
            {
                // Set before the size checks, so the status code is known even when the body is
                // refused.
                Status = response.StatusCode;
                // A reply without a Content-Length gives null, the comparison is false, and the
                // cap is left to ReadCappedAsync.
                if (response.Content.Headers.ContentLength > maxBytes)
                {
                    Fail(WebResult.DataProcessingError, "reply larger than " + maxBytes + " bytes");
                    return;
                }
                var body = await ReadCappedAsync(response.Content, maxBytes).ConfigureAwait(false);
                if (body is null)
                {
                    Fail(WebResult.DataProcessingError, "reply larger than " + maxBytes + " bytes");
                    return;
                }
                // Stored before the status check, so the body of an error reply such as a 404 can
                // still be read.
                Body = body;
                if (!response.IsSuccessStatusCode)
                {
                    Fail(WebResult.ProtocolError, "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase);
                    return;
                }
                Result = WebResult.Success;
            }
        }
        catch (OperationCanceledException)
        {
            Fail(WebResult.ConnectionError, cancel.IsCancellationRequested ? "Request timeout after " + timeout.TotalSeconds + " s" : "Request aborted");
        }
        catch (HttpRequestException e)
        {
            Fail(WebResult.ConnectionError, e.Message);
        }
        catch (IOException e)
        {
            Fail(WebResult.ConnectionError, e.Message);
        }
    }

    private async Task<byte[]?> ReadCappedAsync(HttpContent content, int maxBytes)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never exceeds the cap: with maxBytes 20000,
            // chunks of 16384 and 4000 bytes make 20384 and give null, while exactly 20000 bytes
            // pass.
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private void Fail(WebResult result, string error)
    {
        Result = result;
        Error = error;
    }
}
