/*
 * Pins down how reply text becomes keys and values, using literal strings and no service. Parse
 * splits the text, Decode resolves percent sequences, and StartupReply.From builds its record from
 * parsed pairs.
 */
using Velkas.Net;

namespace Velkas.WebService.Tests.Client;

public sealed class WebReplyTests
{
    /// <summary>
    /// A piece without exactly one = keeps its key with an empty value, text up to a question mark
    /// is dropped, and a repeated key joins its values with a comma at its first position.
    /// </summary>
    [Theory]
    [InlineData("a=1&b&c=2=3", "a:1|b:|c:")]
    [InlineData("junk text?e=&r=done", "e:|r:done")]
    [InlineData("x=1&y=2&x=3", "x:1,3|y:2")]
    [InlineData("", "")]
    public void Reply_text_splits_into_keys_in_order_of_first_appearance(string text, string expected)
    {
        var pairs = WebReply.Parse(text).Select(p => p.Key + ":" + p.Value);
        Assert.Equal(expected, string.Join("|", pairs));
    }

    /// <summary>
    /// %C3%B1 is the two-byte UTF-8 form of ñ, so bytes must be gathered before they become
    /// characters. An incomplete sequence such as a final % stays as it is.
    /// </summary>
    [Theory]
    [InlineData("invalid%20token", "invalid token")]
    [InlineData("a+b", "a+b")]
    [InlineData("%C3%B1and%C3%BA", "ñandú")]
    [InlineData("100%", "100%")]
    public void Decoding_turns_percent_sequences_into_characters_and_keeps_plus(string raw, string decoded)
    {
        Assert.Equal(decoded, WebReply.Decode(raw));
    }

    [Fact]
    public void Startup_reply_keys_are_read_and_a_bad_port_leaves_zero()
    {
        var reply = StartupReply.From(WebReply.Parse("ip=1.2.3.4&server=g.test&port=80x&info=Hi%21&update=0&cc=AR&other=1"));

        // The port "80x" becomes 0 rather than 80, update=0 still yields true, and the unknown key
        // is ignored.
        Assert.Equal(new StartupReply("1.2.3.4", "g.test", 0, "Hi!", true, "AR"), reply);
    }
}
