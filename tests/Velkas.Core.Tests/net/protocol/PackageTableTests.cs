/*
 * Pins the table of packages the server sends (RequestFactory) and the one for packages the client
 * sends (RequestFactoryFromClient) to the protocol's codes and sizes. Describe turns a table into
 * one line of text, which the first two tests compare with FromServer and FromClient, so a code
 * added, dropped or resized in a table must be changed in those strings too. Further tests check
 * that codes share parser objects within a factory and that a lookup resets them. The last ones
 * read the constants of RequestFactory, partly by reflection, and check their values as sets.
 */
using System.Reflection;
using Velkas.Net;

namespace Velkas.Net.Tests;

public class PackageTableTests
{
    // code:kind with the payload size of fixed-size packages, as the server sends them
    private const string FromServer =
        "4:D 5:D 7:D 8:D 9:D 10:F1 11:E 12:D 13:F1 14:F6 15:D 16:F1 17:D 18:F1 19:F1 20:E 21:F1 22:F1 24:F4 26:E " +
        "27:D 29:F2 30:F1 31:F68 32:E 33:F3 40:D 43:F4 44:D 45:F1 47:D 49:D 50:F1 52:F2 55:F7 59:D 60:D 61:E 63:E " +
        "64:D 65:F1 66:F1 68:E 77:F3 78:F3 79:F10 80:F2 81:F4 88:D 89:F4 91:F4 92:F1 93:F1 94:D 96:D 97:F4 98:F4 " +
        "100:E 101:D 102:F5 117:F9 118:F5 119:F2 120:D 121:F5 122:D 124:D 125:D 126:D 127:D 128:D 129:E 130:F2 " +
        "133:F5 134:D 135:F2 136:D 137:F4 138:F3 140:F3 141:D 143:D 144:D 145:F5 146:E 147:D 148:F8 149:F8 150:F8 " +
        "151:D 153:E 155:F4 156:D 157:D 158:F1 159:D 160:D 162:E 163:D 164:D";

    // as the client sends them
    private const string FromClient =
        "2:F5 3:E 4:D 5:D 14:F4 17:D 21:E 23:E 25:E 27:D 29:E 33:F2 43:D 47:E 55:F3 75:D 84:F4 85:D 88:F1 89:D 91:F2 92:E " +
        "95:F1 99:D 101:F4 107:F1 108:F1 109:E 111:E 113:F8 114:D 124:D 125:E 126:D 127:D 128:D 135:F1 136:D 137:F1 " +
        "139:F5 142:D 144:D 145:F4 146:E 147:E 148:E 153:E 154:F1 155:D 161:F5 162:E 163:D 164:D";

    /// <summary>
    /// Entries follow the order in which registeredTypes yields the codes, and the tests compare
    /// the whole string, so that order has to be ascending. Just the fixed-size parsers print a
    /// size: code 14 gives 14:F6 from the server's table and 14:F4 from the client's, while 11
    /// gives 11:E.
    /// </summary>
    private static string Describe(PackageTable table) => string.Join(" ", table.registeredTypes().Select(code =>
    {
        var parser = table.getParser(code)!;
        return parser.getSizeType() switch
        {
            RequestSizeType.EMPTY => $"{code}:E",
            RequestSizeType.DYNAMIC => $"{code}:D",
            _ => $"{code}:F{parser.getTargetSize()}",
        };
    }));

    [Fact]
    public void Server_to_client_table_holds_every_code_with_its_size_kind() => Assert.Equal(FromServer, Describe(new RequestFactory()));

    [Fact]
    public void Client_to_server_table_holds_every_code_with_its_size_kind() => Assert.Equal(FromClient, Describe(new RequestFactoryFromClient()));

    /// <summary>
    /// One code can have a different layout in each direction, so a parser must come from the table
    /// of the side that sent the package.
    /// </summary>
    [Fact]
    public void A_decision_is_four_bytes_from_the_client_and_six_from_the_server()
    {
        Assert.Equal(4u, new RequestFactoryFromClient().getParser(14)!.getTargetSize());
        Assert.Equal(6u, new RequestFactory().getParser(14)!.getTargetSize());
    }

    [Fact]
    public void Codes_of_one_layout_share_one_parser_object_per_factory()
    {
        var factory = new RequestFactory();
        Assert.Same(factory.getParser(7), factory.getParser(156));
        Assert.Same(factory.getParser(12), factory.getParser(157));
        // A parser holds the fields of the package being read, so two factories must not hand out
        // the same object.
        Assert.NotSame(factory.getParser(7), new RequestFactory().getParser(7));
        // Counts the separate parser objects behind the registered codes; a code that gets a
        // layout of its own changes the 31.
        Assert.Equal(31, new[] { factory }.SelectMany(f => f.registeredTypes().Select(f.getParser)).Distinct().Count());
    }

    [Fact]
    public void Looking_up_a_parser_resets_it_and_sets_its_type()
    {
        var factory = new RequestFactory();
        // Codes 13 and 158 share the one-byte parser. The 9 read for 13 is gone after the lookup
        // for 158, so a caller has to take its values before the next lookup.
        var req = (Request1Byte)factory.pointToRequestObject(13)!;
        req.populate(9);
        Assert.Same(req, factory.pointToRequestObject(158));
        Assert.Equal((158, 0), (req.getTypeCode(), req.byteValue));
    }

    /// <summary>
    /// Code 3 is parsed in the client's direction only, and 6 has a name but no parser in either
    /// table. The lookup answers with null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(123)]
    [InlineData(254)]
    [InlineData(255)]
    public void Codes_without_a_server_parser_give_none(byte code) => Assert.Null(new RequestFactory().pointToRequestObject(code));

    [Fact]
    public void Protocol_constants_keep_their_numbers()
    {
        Assert.Equal(26, RequestFactory.DIALOG_SERVER_VERSION);
        Assert.Equal(255, RequestFactory.MAX_REQUEST_TYPE);
        Assert.Equal(164, RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP);
        Assert.Equal(152, RequestFactory.PACKAGE_TYPE_CUSTOM_MESSAGE);
        Assert.Equal(16, RequestFactory.DECISION_REJECTED_REASON_16_YOU_CANNOT_SKIP_YOUR_OWN_BID);
        Assert.Equal(9, RequestFactory.DECISION_REJECTED_REASON_9_PALIFICO_DIE_FACE);
        Assert.Equal(28, RequestFactory.PLAYER_PROFILE_CROWN_WINS);
        Assert.Equal(12, RequestFactory.PLAYER_PROFILE_WALLET);
        Assert.Equal(11, RequestFactory.PLAYER_EXTRA_PUBLIC_PROFILE);
    }

    [Fact]
    public void Every_package_code_has_one_name()
    {
        // IsLiteral keeps the const fields, since GetRawConstantValue throws on others. The cast
        // unboxes, so a constant declared as int instead of byte would fail with an
        // InvalidCastException.
        var codes = typeof(RequestFactory).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.StartsWith("PACKAGE_TYPE_", StringComparison.Ordinal))
            .Select(f => (byte)f.GetRawConstantValue()!).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.Equal(136, codes.Count);
        Assert.Equal("PING", RequestFactory.getPackageName(17));
        Assert.Equal("GET_DIE_RESULT", RequestFactory.getPackageName(6));
        Assert.Null(RequestFactory.getPackageName(1));
        // every code either side parses has a name
        foreach (var table in new PackageTable[] { new RequestFactory(), new RequestFactoryFromClient() })
            Assert.All(table.registeredTypes(), code => Assert.NotNull(RequestFactory.getPackageName(code)));
    }

    [Fact]
    public void Rejection_reasons_run_from_one_to_sixteen()
    {
        // The value is unboxed as byte, then widened to int to match Enumerable.Range. Sorting is
        // needed because reflection promises no field order; a gap or a repeated number breaks the
        // equality.
        var reasons = typeof(RequestFactory).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.Name.StartsWith("DECISION_REJECTED_REASON_", StringComparison.Ordinal))
            .Select(f => (int)(byte)f.GetRawConstantValue()!).Order();
        Assert.Equal(Enumerable.Range(1, 16), reasons);
    }

    [Fact]
    public void Profile_value_indices_skip_13_and_26()
    {
        var indices = typeof(RequestFactory).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.Name.StartsWith("PLAYER_PROFILE_", StringComparison.Ordinal))
            .Select(f => (int)(byte)f.GetRawConstantValue()!).Order();
        // Range(0, 29) runs from 0 to 28, which leaves 27 indices once 13 and 26 are taken out.
        Assert.Equal(Enumerable.Range(0, 29).Except([13, 26]), indices);
    }
}
