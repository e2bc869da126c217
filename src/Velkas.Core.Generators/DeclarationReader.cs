/*
 * Copies what the generator needs out of Roslyn symbols into records of strings, numbers and
 * value-compared arrays, so later pipeline steps can compare results and hold no symbols or
 * syntax. PackageGenerator calls read once for a type and direction, and readNames for the
 * compilation. For each matched attribute, read has readLayout work out the wire values of the
 * layout type, then asks handConstructor and deriveParameters how the declaring type can consume
 * that layout. The class keeps no state, so calls don't depend on each other.
 */
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Velkas.Generators
{
    /// <summary>Turns the declared types and the layout parsers they name into plain models.</summary>
    internal static class DeclarationReader
    {
        public const string Namespace = "Velkas.Net";
        /// <summary>
        /// The `1 suffix is the metadata form of a generic type with one type parameter; the
        /// attribute lookup needs it, and the type argument is the layout.
        /// </summary>
        public const string FromServerName = Namespace + ".FromServerAttribute`1";
        public const string FromClientName = Namespace + ".FromClientAttribute`1";
        private const string DerivedName = Namespace + ".DerivedAttribute";
        private const string RequestBaseName = Namespace + ".RequestBase";
        private const string FormatterName = Namespace + ".PackageFormatter";
        private const string FactoryName = Namespace + ".RequestFactory";
        private const string CodePrefix = "PACKAGE_TYPE_";

        /// <summary>
        /// Returns null when the target is not a named type; the generator drops those before
        /// emitting. A type carrying both attributes is read twice, once per direction, because
        /// ctx.Attributes holds only the attributes that matched.
        /// </summary>
        public static DeclaredType? read(GeneratorAttributeSyntaxContext ctx, bool fromServer, CancellationToken ct)
        {
            if (ctx.TargetSymbol is not INamedTypeSymbol type)
                return null;
            var compilation = ctx.SemanticModel.Compilation;
            var node = (TypeDeclarationSyntax)ctx.TargetNode;
            bool isPartial = node.Modifiers.Any(m => m.IsKind(SyntaxKind.PartialKeyword));
            // GetMembers looks at the type itself, not its bases, so an inherited derive is not
            // found. With overloads, only the first instance method is considered.
            var derive = type.GetMembers("derive").OfType<IMethodSymbol>().FirstOrDefault(m => !m.IsStatic);

            var declarations = new List<Declaration>();
            foreach (var attribute in ctx.Attributes)
            {
                ct.ThrowIfCancellationRequested();
                var args = attribute.ConstructorArguments;
                // An attribute whose type argument is not a named type adds no declaration, but
                // the type itself is still returned.
                if (attribute.AttributeClass?.TypeArguments.FirstOrDefault() is not INamedTypeSymbol layoutType)
                    continue;
                // -1 marks a declaration without a byte code; PackageNames.of answers null for it.
                int code = args.Length > 0 && args[0].Value is byte b ? b : -1;
                var names = new List<string>();
                // An entry that is not a string becomes "" instead of being dropped, so later
                // names keep their positions.
                if (args.Length > 1 && args[1].Kind == TypedConstantKind.Array)
                    names.AddRange(args[1].Values.Select(v => v.Value as string ?? ""));
                // These values stand when the attribute leaves out the named argument: index -1,
                // cap 0 and virtualHost false.
                int index = -1, cap = 0;
                bool virtualHost = false;
                foreach (var named in attribute.NamedArguments)
                {
                    switch (named.Key)
                    {
                        case "Index" when named.Value.Value is int i: index = i; break;
                        case "Cap" when named.Value.Value is int c: cap = c; break;
                        case "VirtualHost" when named.Value.Value is bool v: virtualHost = v; break;
                    }
                }
                declarations.Add(new Declaration(
                    fromServer, code, index, virtualHost, cap,
                    readLayout(layoutType, compilation),
                    EquatableArray.From(names),
                    handConstructor(type, layoutType, compilation),
                    deriveParameters(derive, layoutType, compilation),
                    LocationInfo.From(attribute.ApplicationSyntaxReference?.GetSyntax(ct).GetLocation())));
            }

            return new DeclaredType(
                type.Name,
                type.ContainingNamespace.ToDisplayString(),
                type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat),
                isPartial,
                type.IsStatic,
                type.IsRecord,
                EquatableArray.From(type.IsRecord ? recordParameters(node, ctx.SemanticModel, ct) : wireFields(type, compilation)),
                EquatableArray.From(declarations),
                LocationInfo.From(node.Identifier.GetLocation()));
        }

        /// <summary>The PACKAGE_TYPE_ constants by value.</summary>
        public static PackageNames readNames(Compilation compilation)
        {
            // One slot for each byte value, prefilled with "" because PackageNames.of reads the
            // length of the slot. A byte constant PACKAGE_TYPE_X = 5 puts "X" in slot 5; constants
            // of another type are ignored, and of two with the same value the later member wins.
            var names = new string[256];
            for (int i = 0; i < names.Length; i++) names[i] = "";
            if (compilation.GetTypeByMetadataName(FactoryName) is { } factory)
                foreach (var field in factory.GetMembers().OfType<IFieldSymbol>())
                    if (field.IsConst && field.Name.StartsWith(CodePrefix, System.StringComparison.Ordinal) && field.ConstantValue is byte code)
                        names[code] = field.Name.Substring(CodePrefix.Length);
            return new PackageNames(EquatableArray.From(names));
        }

        /// <summary>
        /// Lists the layout's values in wire order, public fields first and at most one trailing
        /// text or byte value, then checks which make overloads of the formatter accept them.
        /// </summary>
        private static Layout readLayout(INamedTypeSymbol layout, Compilation compilation)
        {
            var chain = new List<INamedTypeSymbol>();
            // Climbs from the layout towards its bases and stops before RequestBase or object.
            // Reversing puts base fields first: for C : B : RequestBase the chain is C, B and then
            // B, C.
            for (var t = layout; t is not null && t.SpecialType != SpecialType.System_Object && t.ToDisplayString() != RequestBaseName; t = t.BaseType)
                chain.Add(t);
            chain.Reverse();

            var values = new List<WireValue>();
            foreach (var t in chain)
                values.AddRange(publicFields(t).Select(f => new WireValue(f.Name, kindOf(f.Type), display(f.Type))));
            // utfString wins over bytes when a layout has both, and either one goes after the
            // fields, whatever its place in the source.
            if (findProperty(chain, "utfString") is { Type.SpecialType: SpecialType.System_String })
                values.Add(new WireValue("utfString", ValueKind.Text, "string"));
            else if (findProperty(chain, "bytes") is { } bytes && isByteSpan(bytes.Type))
                values.Add(new WireValue("bytes", ValueKind.Bytes, "byte[]"));

            // A layout without values also counts as simple, since All is true for an empty list.
            bool simple = values.All(v => v.kind is not (ValueKind.Other or ValueKind.Bool));
            var makes = compilation.GetTypeByMetadataName(FormatterName)?.GetMembers("make").OfType<IMethodSymbol>()
                .Where(m => m.IsStatic && m.Parameters.Length > 0 && m.Parameters[0].Type.SpecialType == SpecialType.System_Byte)
                .ToList() ?? new List<IMethodSymbol>();
            // Parameter 0 is the byte that the filter above requires, so value i is matched with
            // parameter i + 1. Values of kinds Byte and Text need make(byte, byte, string). The
            // count is compared first, which keeps the index in range.
            bool valuesBuilder = simple && makes.Any(m => m.Parameters.Length == values.Count + 1
                && values.Select((v, i) => kindOf(m.Parameters[i + 1].Type) == v.kind).All(x => x));
            // The second parameter must be the layout type itself; an overload taking its base
            // class does not count.
            bool contentBuilder = makes.Any(m => m.Parameters.Length == 2 && SymbolEqualityComparer.Default.Equals(m.Parameters[1].Type, layout));
            return new Layout(layout.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), layout.Name,
                EquatableArray.From(values), valuesBuilder, contentBuilder);
        }

        /// <summary>
        /// The order is the wire order, so moving a field in the source changes the layout. Fields
        /// without a source position all sort at 0 and keep their member order, as OrderBy is
        /// stable.
        /// </summary>
        private static IEnumerable<IFieldSymbol> publicFields(INamedTypeSymbol type) => type.GetMembers().OfType<IFieldSymbol>()
            .Where(f => f.DeclaredAccessibility == Accessibility.Public && !f.IsStatic && !f.IsConst && !f.IsImplicitlyDeclared)
            .OrderBy(f => f.Locations.FirstOrDefault()?.SourceSpan.Start ?? 0);

        private static IPropertySymbol? findProperty(List<INamedTypeSymbol> chain, string name) =>
            chain.SelectMany(t => t.GetMembers(name).OfType<IPropertySymbol>())
                .FirstOrDefault(p => p.DeclaredAccessibility == Accessibility.Public && !p.IsStatic && p.GetMethod is not null);

        private static bool isByteSpan(ITypeSymbol type) =>
            type is INamedTypeSymbol { Name: "ReadOnlySpan", TypeArguments.Length: 1 } span && span.TypeArguments[0].SpecialType == SpecialType.System_Byte;

        /// <summary>
        /// The fully qualified form lets generated code name the type without relying on using
        /// directives.
        /// </summary>
        private static string display(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

        /// <summary>
        /// Types not listed, such as int, float or an enum, become Other, and a single such field
        /// keeps a layout from being simple.
        /// </summary>
        private static ValueKind kindOf(ITypeSymbol type) => type.SpecialType switch
        {
            SpecialType.System_Boolean => ValueKind.Bool,
            SpecialType.System_Byte => ValueKind.Byte,
            SpecialType.System_UInt16 => ValueKind.UShort,
            SpecialType.System_UInt32 => ValueKind.UInt,
            SpecialType.System_UInt64 => ValueKind.ULong,
            SpecialType.System_Double => ValueKind.Double,
            SpecialType.System_String => ValueKind.Text,
            _ => type is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Byte } ? ValueKind.Bytes : ValueKind.Other,
        };

        /// <summary>
        /// Takes only fields the type declares itself, not inherited ones, and leaves out those
        /// marked with the derived attribute.
        /// </summary>
        private static IEnumerable<Field> wireFields(INamedTypeSymbol type, Compilation compilation)
        {
            var derived = compilation.GetTypeByMetadataName(DerivedName);
            return publicFields(type)
                .Where(f => !f.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, derived)))
                .Select(f => new Field(f.Name, display(f.Type), kindOf(f.Type)));
        }

        /// <summary>
        /// Reads the parameter list of the attributed declaration in written order; without a list
        /// the record has no fields.
        /// </summary>
        private static IEnumerable<Field> recordParameters(TypeDeclarationSyntax node, SemanticModel model, CancellationToken ct)
        {
            if (node.ParameterList is null)
                yield break;
            foreach (var parameter in node.ParameterList.Parameters)
                if (model.GetDeclaredSymbol(parameter, ct) is IParameterSymbol symbol)
                    yield return new Field(symbol.Name, display(symbol.Type), kindOf(symbol.Type));
        }

        /// <summary>
        /// The first matching constructor decides. An implicit conversion is enough, so one that
        /// takes a base class of the layout matches too.
        /// </summary>
        private static HandConstructor handConstructor(INamedTypeSymbol type, INamedTypeSymbol layout, Compilation compilation)
        {
            if (type.IsRecord)
                return HandConstructor.None;
            foreach (var ctor in type.InstanceConstructors)
            {
                var ps = ctor.Parameters;
                // Two parameters pass here, but the second must be a string; (layout, int) falls
                // through to the next constructor.
                if (ps.Length is < 1 or > 2 || !compilation.ClassifyConversion(layout, ps[0].Type).IsImplicit)
                    continue;
                if (ps.Length == 1) return HandConstructor.Layout;
                if (ps[1].Type.SpecialType == SpecialType.System_String) return HandConstructor.LayoutAndPlayerId;
            }
            return HandConstructor.None;
        }

        // -1: no derive method; otherwise how many parameters it takes (0, or 1 for the layout parser)
        private static int deriveParameters(IMethodSymbol? derive, INamedTypeSymbol layout, Compilation compilation)
        {
            if (derive is null) return -1;
            // A single parameter the layout can't convert to falls to the last line and gives -1,
            // the same as having no derive.
            if (derive.Parameters.Length == 1 && compilation.ClassifyConversion(layout, derive.Parameters[0].Type).IsImplicit) return 1;
            return derive.Parameters.Length == 0 ? 0 : -1;
        }
    }
}
