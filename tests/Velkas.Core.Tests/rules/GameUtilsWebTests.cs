/*
 * Checks the helpers around web requests and files: reading query strings, escaping, recognising
 * account ids and error results, digests, and small list, stream and path utilities. The query
 * parser is tested hardest, since it accepts malformed pieces and keeps them with an empty value
 * instead of failing.
 */
using System.Text;
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules;

public class GameUtilsWebTests
{
    [Fact]
    public void Pieces_without_exactly_one_equals_sign_have_empty_values()
    {
        // c=2=3 has two equals signs, so its value is dropped altogether. Such names give an empty
        // text, while a name that never occurred gives null.
        var values = GameUtils.parseKeyValueURL("a=1&b&c=2=3");
        Assert.Equal("1", values["a"]);
        Assert.Equal(string.Empty, values["b"]);
        Assert.Equal(string.Empty, values["c"]);
        Assert.Null(values["d"]);
    }

    [Fact]
    public void Only_the_text_after_the_first_question_mark_counts()
    {
        var values = GameUtils.parseKeyValueURL("https://host/p?x=1?y&z=2");
        // Only the first question mark separates; a later one is part of the value.
        Assert.Equal("1?y", values["x"]);
        Assert.Equal("2", values["z"]);
        Assert.Null(values["https://host/p"]);
    }

    [Fact]
    public void Names_ignore_case_and_repeated_names_join_their_values()
    {
        var values = GameUtils.parseKeyValueURL("e=0&Token=abc&TOKEN=def&r=%20x");
        // Repeated names are kept as separate values: the indexer joins them with a comma,
        // GetValues returns them apart.
        Assert.Equal("abc,def", values["token"]);
        Assert.Equal(new[] { "abc", "def" }, values.GetValues("Token"));
        Assert.Equal("0", values["E"]);
        Assert.Equal("%20x", values["r"]); // nothing is unescaped
    }

    /// <summary>
    /// Because a space is not written as a plus, a real plus has to become %2B to keep its meaning.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("1+1", "1%2B1")]
    [InlineData("x&y=z", "x%26y%3Dz")]
    public void Url_escaping_writes_spaces_as_percent_20(string text, string expected)
    {
        Assert.Equal(expected, GameUtils.EscapeURL(text));
    }

    /// <summary>
    /// An id counts if it is a non-zero number that fits an unsigned 64-bit integer.
    /// 18446744073709551615 is the largest of those, and one more is refused.
    /// </summary>
    [Theory]
    [InlineData("1234567890", true)]
    [InlineData("18446744073709551615", true)]
    [InlineData("0", false)]
    [InlineData("18446744073709551616", false)]
    [InlineData("guest_12", false)]
    [InlineData("-5", false)]
    [InlineData("", false)]
    public void Numeric_ids_are_social_accounts(string id, bool expected)
    {
        Assert.Equal(expected, GameUtils.isFacebookAccount(id));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Web_results_two_to_four_are_errors(int result, bool expected)
    {
        Assert.Equal(expected, GameUtils.checkForWebResultErrors(result));
    }

    [Fact]
    public void Md5_digests_are_lower_case_hex()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameUtils.GetMD5Hash("abc"));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", GameUtils.GetMD5Hash(string.Empty));
    }

    [Fact]
    public void File_digest_covers_the_whole_stream_and_is_empty_for_no_bytes()
    {
        using var ms = new MemoryStream();
        // A stream without bytes gives an empty text, whereas GetMD5Hash gives a real digest for
        // an empty string.
        Assert.Equal(string.Empty, GameUtils.GetFileMD5(ms));
        GameUtils.addToMemoryStream(ms, Encoding.ASCII.GetBytes("abc"));
        // The digest matches the one for abc, so hashing covers the stream from its start. The
        // position is then at the end, ready for more to be appended.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameUtils.GetFileMD5(ms));
        Assert.Equal(3, ms.Position);
    }

    [Fact]
    public void BulkList_replaces_the_destination()
    {
        // Filled beforehand to show that the old entries are removed, not added to.
        var dest = new List<int> { 9, 9 };
        GameUtils.bulkList([1, 2, 3], dest);
        Assert.Equal([1, 2, 3], dest);
    }

    [Fact]
    public void Platform_path_ends_with_a_slash()
    {
        Assert.EndsWith("assets/", GameUtils.platformPath());
    }
}
