using Velkas.Engine.Diagnostics;

namespace Velkas.Net;

/// <summary>
/// Downloads a picture over HTTP(S) with a time-out and a size cap and hands over its bytes (null on failure);
/// making a sprite of them is the caller's. Start it, then step it once a frame until <see cref="Update"/> is true.
/// </summary>
public sealed class PictureDownload
{
    private readonly string url;
    private readonly Action<byte[]?> callback;
    private WebExchange? exchange;
    private bool finished;

    public PictureDownload(string url, Action<byte[]?> callback)
    {
        this.url = url;
        this.callback = callback;
    }

    public bool IsDone => finished;
    public WebResult Result { get; private set; } = WebResult.InProgress;
    public string Error { get; private set; } = "";

    public void Start()
    {
        if (exchange is not null || finished) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
        {
            Complete(WebResult.DataProcessingError, "not a web address", null);
            return;
        }
        exchange = WebExchange.Start(new HttpRequestMessage(HttpMethod.Get, address), WebServiceSettings.PictureTimeout, WebServiceSettings.MaxPictureBytes);
    }

    /// <summary>This frame's step; true once the callback has run.</summary>
    public bool Update()
    {
        if (finished) return true;
        if (exchange is null) Start();
        if (finished) return true;
        if (!exchange!.IsDone) return false;
        if (exchange.Result.IsFailure() || exchange.Body.Length == 0)
            Complete(exchange.Result.IsFailure() ? exchange.Result : WebResult.DataProcessingError,
                exchange.Body.Length == 0 && !exchange.Result.IsFailure() ? "empty picture" : exchange.Error, null);
        else
            Complete(WebResult.Success, "", exchange.Body);
        return true;
    }

    /// <summary>Ends the download without calling back; the request is released.</summary>
    public void Stop()
    {
        exchange?.Dispose();
        exchange = null;
        finished = true;
    }

    private void Complete(WebResult result, string error, byte[]? bytes)
    {
        Result = result;
        Error = error;
        finished = true;
        exchange?.Dispose();
        exchange = null;
        if (bytes is null) Log.Info("Error loading picture " + url + ", error: " + error);
        callback(bytes);
    }
}
