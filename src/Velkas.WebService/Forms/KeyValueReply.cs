using System.Text;

namespace Velkas.WebService;

/// <summary>A reply in the clients' key=value text: pairs joined by "&amp;", values percent-encoded.</summary>
public sealed class KeyValueReply
{
    private readonly StringBuilder text = new();

    public KeyValueReply Add(string key, string value)
    {
        if (text.Length > 0) text.Append('&');
        text.Append(key).Append('=').Append(Uri.EscapeDataString(value));
        return this;
    }

    public KeyValueReply Add(string key, long value) => Add(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override string ToString() => text.ToString();

    public IResult ToResult(int status = StatusCodes.Status200OK) =>
        Results.Text(ToString(), "text/plain; charset=utf-8", Encoding.UTF8, status);

    /// <summary>A refused operation: its error text and whether the token was the cause.</summary>
    public static KeyValueReply Error(string message, bool tokenRefused = false) =>
        new KeyValueReply().Add("e", message).Add("token_err", tokenRefused ? 1 : 0);

    public static KeyValueReply Done() => new KeyValueReply().Add("e", "").Add("r", "done").Add("token_err", 0);
}
