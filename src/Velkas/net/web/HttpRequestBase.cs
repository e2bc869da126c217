using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Velkas.Engine.Diagnostics;

namespace Velkas.Net;

/// <summary>
/// One operation of the web service: builds and signs its form, posts it to the base address with "?p=" and
/// <see cref="processor"/>, and hands the parsed reply to <see cref="OnComplete"/>. An exchange is started by
/// <see cref="SendRequest"/> and driven by <see cref="Update"/> once a frame on the main thread; one object holds
/// one exchange at a time, so a send while one is in flight is refused.
/// </summary>
public class HttpRequestBase
{
    public string pass = "";
    public string processor;
    public WebExchange? www;
    public Action<WebExchange>? OnComplete;
    public readonly List<KeyValuePair<string, string>> fields = [];
    public WebReply response = WebReply.Empty;
    public bool lastRequestDidNotComplete;
    public bool lastRequestFailed;
    public DateTime _sendRequestTimeStamp;
    public float latency = -1;

    /// <summary>The host of the handlers' popups; the application sets its own.</summary>
    public static IWebRequestHost Host { get; set; } = new LoggingWebRequestHost();

    public static string ENDPOINT => WebServiceSettings.Endpoint;

    internal HttpManager? manager;
    private HttpRequestMessage? prepared;

    protected HttpRequestBase(string processor) => this.processor = processor;

    /// <summary>The shared secret, built afresh each time it is needed.</summary>
    public static byte[] NewByteSend() => Encoding.ASCII.GetBytes(WebServiceSettings.Secret);

    public void AddField(string name, string value) => fields.Add(new(name, value));

    public void AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Starts a signed operation's form: the client version and the session token.</summary>
    protected void AddSessionFields()
    {
        AddField("version", Host.Client.Version);
        AddField("token", HttpTokenRequest.TOKEN);
    }

    /// <summary>The fields that name the player's account: version, device, player id and the service token.</summary>
    protected void AddAccountFields()
    {
        var client = Host.Client;
        AddField("version", client.Version);
        AddField("did", client.DeviceId);
        AddField("uid", client.PlayerId);
        AddField("token", HttpTokenRequest.TOKEN);
    }

    /// <summary>The device fields that follow an operation's own ones: model, screen size and language.</summary>
    protected void AddDeviceFields()
    {
        var client = Host.Client;
        AddField("model", client.Model);
        AddField("sw", client.ScreenWidth);
        AddField("sh", client.ScreenHeight);
        AddField("lang", client.Language);
    }

    /// <summary>
    /// Completes the form with "env", "_rad" and "_ts", signs it (an empty <paramref name="hashpass"/> asks for the
    /// digest of every value in order followed by the secret) and prepares the POST.
    /// </summary>
    public void createWWW(string hashpass)
    {
        AddField("env", "pro");
        AddField("_rad", RandomNonce());
        AddField("_ts", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
        var signed = new StringBuilder();
        foreach (var (_, value) in fields) signed.Append(value);
        if (string.IsNullOrEmpty(hashpass))
            hashpass = WebDigest.Md5Ascii(signed.Append(Encoding.ASCII.GetString(NewByteSend())).ToString());
        pass = hashpass;

        var form = new List<KeyValuePair<string, string>>(fields) { new("pass", pass) };
        prepared?.Dispose();
        prepared = new HttpRequestMessage(HttpMethod.Post, new Uri(GetEndPoint() + "?p=" + Uri.EscapeDataString(processor)))
        {
            Content = new FormUrlEncodedContent(form),
        };
        _sendRequestTimeStamp = DateTime.UtcNow;
    }

    /// <summary>Starts the prepared exchange; false (and nothing sent) while the previous one is still in flight.</summary>
    public bool SendRequest()
    {
        if (lastRequestDidNotComplete)
        {
            Log.Warning($"{processor}: a request is still in flight; the new one is refused");
            return false;
        }
        lastRequestFailed = false;
        if (prepared is null) return false;
        lastRequestDidNotComplete = true;
        www?.Dispose();
        www = WebExchange.Start(prepared, WebServiceSettings.OperationTimeout, WebServiceSettings.MaxReplyBytes);
        prepared = null;
        return true;
    }

    /// <summary>The exchange's step of this frame; true once it has ended (also when none runs).</summary>
    public bool Update()
    {
        if (!lastRequestDidNotComplete) return true;
        if (www is null || !www.IsDone) return false;
        lastRequestDidNotComplete = false;
        Finish(www);
        return true;
    }

    /// <summary>The exchange as a routine for a host that resumes routines once a frame.</summary>
    public IEnumerator<object?> ReceiveResponse()
    {
        while (!Update()) yield return null;
    }

    public bool IsLoading() => lastRequestDidNotComplete;

    public bool IsDone => !lastRequestDidNotComplete;

    public float GetLastLatencyInMilliseconds() => latency;

    public string GetEndPoint() => ENDPOINT;

    /// <summary>Whether a new send may start; callers check it before touching the fields of the pending one.</summary>
    protected bool CanSend()
    {
        if (!lastRequestDidNotComplete) return true;
        Log.Warning($"{processor}: a request is still in flight; the new one is refused");
        return false;
    }

    /// <summary>Starts a token renewal on the manager's token slot (the refused request is not repeated).</summary>
    protected void RenewToken() => manager?.GetRequest<HttpTokenRequest>(HttpManager.TOKEN).send();

    protected static bool TokenRefused(string value) =>
        uint.TryParse(WebReply.Decode(value), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n != 0;

    private void Finish(WebExchange exchange)
    {
        var body = exchange.Result == WebResult.Success ? exchange.Text : "";
        if (exchange.Result.IsFailure() || body.Length == 0)
        {
            Host.ShowInfoPopup("generic.popup.connection_error_title",
                string.Format(CultureInfo.InvariantCulture, "{0} ({1})", exchange.Result, exchange.Error), "generic.buttons.ok");
            lastRequestFailed = true;
            return;
        }
        latency = (float)(DateTime.UtcNow - _sendRequestTimeStamp).TotalMilliseconds;
        if (OnComplete is null) return;
        response = WebReply.Parse(body);
        if (!string.IsNullOrEmpty(response.Get("e"))) lastRequestFailed = true;
        OnComplete(exchange);
    }

    private static string RandomNonce() =>
        BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)).ToString(CultureInfo.InvariantCulture);
}
