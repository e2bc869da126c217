/*
 * Runs PackageGenerator in memory on short C# declarations and checks its diagnostics and the text
 * it writes. Generate is the path the tests share: it wraps a declaration in a source file,
 * compiles it against the runtime and Velkas.Core, drives the generator once and returns a Run.
 * Tests of accepted input look up generated files by hint name and search them for exact
 * fragments, so the spacing and line breaks of the generated text matter. Tests of refused input
 * compare diagnostic ids through Ids. The tests share only the References list, which is not
 * changed after it is built.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Velkas.Generators;
using Velkas.Net;

namespace Velkas.Core.Generators.Tests;

/// <summary>The generator run on small declarations compiled against Velkas.Core: what it writes and what it refuses.</summary>
public class PackageGeneratorTests
{
    /// <summary>
    /// The .NET host publishes the paths of the runtime's assemblies as one string joined with the
    /// platform's path separator. The assembly holding RequestFactory is added so that the
    /// attributes, layouts and base types named in a declaration resolve. Without the host's string
    /// the initializer throws and no test of the class can run.
    /// </summary>
    private static readonly MetadataReference[] References =
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator).Select(p => MetadataReference.CreateFromFile(p)),
        MetadataReference.CreateFromFile(typeof(RequestFactory).Assembly.Location),
    ];

    /// <summary>
    /// Keeps the generator's own diagnostics apart from the compiler's errors, because a
    /// declaration can pass one and fail the other. The sources are keyed by hint name, such as
    /// DrelTestDTO.g.cs.
    /// </summary>
    private sealed record Run(ImmutableArray<Diagnostic> generator, ImmutableArray<Diagnostic> compiler, Dictionary<string, string> sources);

    private static Run Generate(string declarations)
    {
        // The static using lets a declaration write PACKAGE_TYPE_ constants unqualified, and the
        // namespace is why generated code refers to global::Declared. The prefix ends in a
        // file-scoped namespace, so a declaration can't bring using directives of its own after a
        // type.
        var source = "using Velkas.Net;\nusing static Velkas.Net.RequestFactory;\nnamespace Declared;\n" + declarations;
        var compilation = CSharpCompilation.Create("Declared",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            References, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new PackageGenerator());
        // Drivers are immutable: the run returns a new one, and GetRunResult has to be asked of
        // that one. Single then holds because exactly one generator was given.
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        var result = driver.GetRunResult().Results.Single();
        var sources = result.GeneratedSources.ToDictionary(s => s.HintName, s => s.SourceText.ToString());
        // the tables are written for Velkas.Core itself: only the declared type's own code is compiled here
        var declaredOnly = output.RemoveSyntaxTrees(output.SyntaxTrees.Where(t => !t.FilePath.EndsWith("DTO.g.cs", StringComparison.Ordinal) && t != compilation.SyntaxTrees[0]));
        // Only errors are kept, so a warning in the declared or generated code doesn't fail a test
        // that expects an empty list.
        return new Run(diagnostics, declaredOnly.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray(), sources);
    }

    /// <summary>
    /// Repeated ids collapse and the rest are sorted, so two VLK003 reports read as "VLK003", while
    /// a VLK002 beside them gives "VLK002 VLK003" and fails a comparison with a single id.
    /// </summary>
    private static string Ids(ImmutableArray<Diagnostic> diagnostics) => string.Join(" ", diagnostics.Select(d => d.Id).Distinct().Order());

    [Fact]
    public void A_record_gets_a_constructor_copying_the_layout_in_wire_order()
    {
        var run = Generate("[FromServer<Request2ByteAndShort>(PACKAGE_TYPE_SET_DIRECTION)] public sealed partial class DrelTestDTO : DrelServerPackageBaseDTO { public byte seat; public byte flag; public ushort made; }");

        Assert.Empty(run.generator);
        Assert.Empty(run.compiler);
        string ctor = run.sources["DrelTestDTO.g.cs"];
        // The fields pair with the layout's values by position, not by name: seat, flag and made
        // take byteValue, byteValue2 and shortValue. The literal holds a bare line feed and twelve
        // spaces, so a change of indentation or line ending in the generator fails here.
        Assert.Contains("this.seat = r.byteValue;\n            this.flag = r.byteValue2;\n            this.made = r.shortValue;", ctor, StringComparison.Ordinal);
        Assert.Contains("SET_DIRECTION(byte seat, byte flag, ushort made)", run.sources["ServerPackages.g.cs"], StringComparison.Ordinal);
        Assert.Contains("register(new global::Velkas.Net.Request2ByteAndShort(), 91);", run.sources["RequestFactory.g.cs"], StringComparison.Ordinal);
    }

    [Fact]
    public void Derived_fields_are_left_to_the_records_derive_method()
    {
        // Of the layout's three values only the first goes to a plain field. The [Derived] field
        // is not counted against the layout, and derive receives the whole parser. It has to run
        // after the plain assignments, which the expected text below fixes by its order.
        var run = Generate("""
            [FromServer<RequestByteByteAndShort>(PACKAGE_TYPE_ROLLING_DICE)]
            public sealed partial class DrelTestDTO : DrelServerPackageBaseDTO
            {
                public byte turn;
                [Derived] public int twice;
                private void derive(RequestByteByteAndShort r) => twice = 2 * r.shortValue;
            }
            """);

        Assert.Empty(run.generator);
        Assert.Empty(run.compiler);
        Assert.Contains("this.turn = r.byteValue;\n            derive(r);", run.sources["DrelTestDTO.g.cs"], StringComparison.Ordinal);
    }

    [Theory]
    // a field of the wrong type
    [InlineData("[FromServer<Request1Byte>(PACKAGE_TYPE_SET_TURN)] public sealed partial class DrelTestDTO : DrelServerPackageBaseDTO { public ushort turn; }", "VLK003")]
    // a field too many
    [InlineData("[FromServer<Request1Byte>(PACKAGE_TYPE_SET_TURN)] public sealed partial class DrelTestDTO : DrelServerPackageBaseDTO { public byte turn, more; }", "VLK003")]
    // fewer fields than values without a derive method that reads the rest
    [InlineData("[FromServer<Request2Byte>(PACKAGE_TYPE_POPUP_DIE)] public sealed partial class DrelTestDTO : DrelServerPackageBaseDTO { public byte slot; }", "VLK003")]
    // a client record whose parameters are not the layout's
    [InlineData("[FromClient<Request4Byte>(PACKAGE_TYPE_PLAYER_MADE_DECISION)] public sealed record TestPackage(byte amount, string face) : ClientPackage;", "VLK003")]
    // one code, two records
    [InlineData("[FromServer<Request1Byte>(PACKAGE_TYPE_SET_TURN)] public sealed partial class DrelADTO : DrelServerPackageBaseDTO { public byte a; }\n" +
                "[FromServer<Request1Byte>(PACKAGE_TYPE_SET_TURN)] public sealed partial class DrelBDTO : DrelServerPackageBaseDTO { public byte b; }", "VLK002")]
    // a number that names no package
    [InlineData("[FromServer<Request1Byte>(1)] public sealed partial class DrelTestDTO : DrelServerPackageBaseDTO { public byte a; }", "VLK001")]
    // nowhere to put the constructor
    [InlineData("[FromServer<Request1Byte>(PACKAGE_TYPE_SET_TURN)] public sealed class DrelTestDTO : DrelServerPackageBaseDTO { public byte turn; }", "VLK004")]
    // builder names that do not match the values
    [InlineData("[FromServer<Request2Byte>(PACKAGE_TYPE_POPUP_DIE, \"only\")] public static partial class Holder;", "VLK005")]
    public void A_declaration_that_does_not_fit_is_an_error(string declarations, string id)
    {
        // Only the generator's diagnostics are compared. Compiler errors that a refused
        // declaration may also cause, such as a missing constructor, don't affect the result.
        var run = Generate(declarations);

        Assert.Equal(id, Ids(run.generator));
        Assert.All(run.generator, d => Assert.Equal(DiagnosticSeverity.Error, d.Severity));
    }

    [Fact]
    public void Indexed_records_share_a_code_and_are_chosen_by_their_index()
    {
        // The layout's leading byte is the index, so DrelADTO declares only the uint. DrelBDTO is
        // not partial, yet it is accepted because it passes the parser to its base constructor
        // itself; compare the VLK004 case above, which has no constructor.
        var run = Generate("""
            [FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = 5)] public partial class DrelADTO : DrelServerPackageBaseDTO { public uint amount; }
            [FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = 9)] public sealed class DrelBDTO(RequestByteAndUint r) : DrelADTO(r);
            """);

        Assert.Empty(run.generator);
        string factory = run.sources["DrelRecordFactory.g.cs"];
        Assert.Contains("5 => new global::Declared.DrelADTO(p),", factory, StringComparison.Ordinal);
        Assert.Contains("9 => new global::Declared.DrelBDTO(p),", factory, StringComparison.Ordinal);
        Assert.Contains("PLAYER_PROFILE_UINT(byte index, uint amount)", run.sources["ServerPackages.g.cs"], StringComparison.Ordinal);
    }

    [Fact]
    public void A_layout_parser_gets_its_byte_routing_from_its_fields()
    {
        // The size is 1 + 2 + 8 = 11 bytes. Offset 0 belongs to a, offsets 1 and 2 are shifted
        // into b, and the remaining eight go through cBytes, which sets c only when feed reports a
        // complete double.
        var run = Generate("[LayoutParser] public sealed partial class RequestTest : RequestBase { public byte a; public ushort b; public double c; }");

        Assert.Empty(run.generator);
        string parser = run.sources["RequestTest.g.cs"];
        Assert.Contains("base(global::Velkas.Net.RequestSizeType.FIXEDSIZE, 11)", parser, StringComparison.Ordinal);
        // a field named like the byte parameter is still the field
        Assert.Contains("case 1: case 2: this.b = shiftIn(this.b, b);", parser, StringComparison.Ordinal);
        Assert.Contains("default: if (this.cBytes.feed(b, out double c_read)) this.c = c_read;", parser, StringComparison.Ordinal);
    }
}
