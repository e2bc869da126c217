using System.Globalization;
using Velkas.Net;

namespace Velkas.App.Progression;

/// <summary>
/// An unsigned form post to a path of the web host, prepared first and sent later; its exchange runs off the main
/// thread and is polled once a frame. It is sent at most once.
/// </summary>
public sealed class FormPost : IDisposable
{
    private readonly List<KeyValuePair<string, string>> form;
    private readonly TimeSpan timeout;
    private WebExchange? exchange;

    public FormPost(string path, IEnumerable<KeyValuePair<string, string>> form, TimeSpan timeout)
    {
        Path = path;
        this.form = [.. form];
        this.timeout = timeout;
    }

    public string Path { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Form => form;
    public bool IsSent => exchange is not null;
    public bool IsDone => exchange is not null && exchange.IsDone;
    public WebResult Result => IsDone ? exchange!.Result : WebResult.InProgress;
    public bool Succeeded => Result == WebResult.Success;
    public string Error => IsDone ? exchange!.Error : "";
    public string Text => IsDone ? exchange!.Text : "";

    /// <summary>The form's fields as the version fields "vh" and "vl" open them.</summary>
    public static List<KeyValuePair<string, string>> NewForm() =>
    [
        new("vh", ProgressionSettings.VersionHigh.ToString(CultureInfo.InvariantCulture)),
        new("vl", ProgressionSettings.VersionLow.ToString(CultureInfo.InvariantCulture)),
    ];

    /// <summary>Starts the exchange; false when it was started before.</summary>
    public bool Send()
    {
        if (exchange is not null) return false;
        var request = new HttpRequestMessage(HttpMethod.Post, WebServiceSettings.Address(Path)) { Content = new FormUrlEncodedContent(form) };
        exchange = WebExchange.Start(request, timeout, WebServiceSettings.MaxReplyBytes);
        return true;
    }

    public void Dispose() => exchange?.Dispose();
}
