/*
 * Wires the readers to the emitters as an incremental pipeline with two independent outputs.
 * Parser types are emitted one by one, each to its own source. Package declarations from both
 * directions are collected, joined with the code names and handed to a single Emitter, so a change
 * in one of them runs that whole output again.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Velkas.Generators
{
    /// <summary>
    /// Reads the package declarations of Velkas.Core ([FromServer] and [FromClient] on record types) and writes the
    /// package tables, the record constructors and dispatch, and the typed builders that follow from them.
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class PackageGenerator : IIncrementalGenerator
    {
        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            var server = context.SyntaxProvider.ForAttributeWithMetadataName(DeclarationReader.FromServerName,
                static (node, _) => node is TypeDeclarationSyntax,
                static (ctx, ct) => DeclarationReader.read(ctx, fromServer: true, ct));
            var client = context.SyntaxProvider.ForAttributeWithMetadataName(DeclarationReader.FromClientName,
                static (node, _) => node is TypeDeclarationSyntax,
                static (ctx, ct) => DeclarationReader.read(ctx, fromServer: false, ct));
            var parsers = context.SyntaxProvider.ForAttributeWithMetadataName(ParserEmitter.AttributeName,
                static (node, _) => node is TypeDeclarationSyntax,
                static (ctx, ct) => ParserEmitter.read(ctx, ct));
            context.RegisterSourceOutput(parsers, static (spc, parser) =>
            {
                // A null model means there is nothing to emit for that type.
                if (parser is null) return;
                var diagnostics = new System.Collections.Generic.List<Diagnostic>();
                // Emitting may give no text, yet the diagnostics gathered in the list are still
                // reported below.
                if (ParserEmitter.emit(parser, diagnostics) is { } text)
                    spc.AddSource(parser.name + ".g.cs", text);
                foreach (var diagnostic in diagnostics)
                    spc.ReportDiagnostic(diagnostic);
            });

            // The compilation changes with each edit, but PackageNames compares by its items, so
            // an edit that leaves the constants alone does not run the package output again.
            var names = context.CompilationProvider.Select(static (c, _) => DeclarationReader.readNames(c));

            // Combine nests pairs, which is why the input is taken apart as ((server, client),
            // names).
            var all = server.Collect().Combine(client.Collect()).Combine(names);
            context.RegisterSourceOutput(all, static (spc, input) =>
            {
                var ((fromServer, fromClient), codeNames) = input;
                var emitter = new Emitter(codeNames, withoutNulls(fromServer), withoutNulls(fromClient));
                // The run comes before its diagnostics and sources are read.
                emitter.run();
                foreach (var diagnostic in emitter.diagnostics)
                    spc.ReportDiagnostic(diagnostic);
                foreach (var (hint, text) in emitter.sources)
                    spc.AddSource(hint, text);
            });
        }

        /// <summary>
        /// Drops the nulls read returns and narrows the element type to non-null, keeping the
        /// order.
        /// </summary>
        private static ImmutableArray<DeclaredType> withoutNulls(ImmutableArray<DeclaredType?> types)
        {
            var builder = ImmutableArray.CreateBuilder<DeclaredType>();
            foreach (var t in types)
                if (t is not null) builder.Add(t);
            return builder.ToImmutable();
        }
    }
}
