/*
 * Takes the place of the network under the client's HTTP calls: it decodes each form into ordered
 * pairs, records it with its address, and then replies with Status and Body. Tests set the reply
 * before sending and read Received afterwards, in order of arrival.
 */
using System.Net;
using System.Text;

namespace Velkas.WebService.Tests.Client;

/// <summary>Answers every request with a fixed reply (or never), and keeps the forms it received.</summary>
internal sealed class FakeService : HttpMessageHandler
{
    public HttpStatusCode Status { get; set; } = HttpStatusCode.OK;
    public byte[] Body { get; set; } = [];
    public bool Hang { get; set; }
    public List<(Uri Uri, List<KeyValuePair<string, string>> Form)> Received { get; } = [];

    public string Text { set => Body = Encoding.UTF8.GetBytes(value); }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var form = new List<KeyValuePair<string, string>>();
        if (request.Content is not null)
        {
            var text = await request.Content.ReadAsStringAsync(cancellationToken);
            foreach (var piece in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                // Splitting comes before decoding, so an escaped & or = inside a value stays part
                // of it. A field with an empty value still needs its =: "msg=" gives "msg" and "".
                var parts = piece.Split('=');
                form.Add(new(WebUtility.UrlDecode(parts[0]), WebUtility.UrlDecode(parts[1])));
            }
        }
        // Recorded before the wait, so a request that times out is still listed.
        Received.Add((request.RequestUri!, form));
        // Ends only through cancellation, which is how the client's time-out shows itself here.
        if (Hang) await Task.Delay(Timeout.Infinite, cancellationToken);
        return new HttpResponseMessage(Status) { Content = new ByteArrayContent(Body) };
    }
}
