using System;
using System.Collections;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace System.Runtime.CompilerServices
{
    // lets records compile for netstandard2.0
    internal static class IsExternalInit;
}

namespace Velkas.Generators
{
    /// <summary>An immutable array compared by its items, so that pipeline steps can tell unchanged input.</summary>
    internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IEnumerable<T>
    {
        private readonly ImmutableArray<T> items;

        public EquatableArray(ImmutableArray<T> items) => this.items = items;

        public ImmutableArray<T> Items => items.IsDefault ? ImmutableArray<T>.Empty : items;

        public int Count => Items.Length;

        public T this[int i] => Items[i];

        public bool Equals(EquatableArray<T> other) => Items.SequenceEqual(other.Items);

        public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

        public override int GetHashCode()
        {
            int hash = 17;
            foreach (var item in Items)
                hash = hash * 31 + (item is null ? 0 : EqualityComparer<T>.Default.GetHashCode(item));
            return hash;
        }

        public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)Items).GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    internal static class EquatableArray
    {
        public static EquatableArray<T> From<T>(IEnumerable<T> items) => new(items.ToImmutableArray());
    }

    /// <summary>How a wire value is held: the integer widths, a double, trailing text or raw bytes.</summary>
    internal enum ValueKind
    {
        Bool,
        Byte,
        UShort,
        UInt,
        ULong,
        Double,
        Text,
        Bytes,
        Other,
    }

    internal sealed record WireValue(string name, ValueKind kind, string type);

    /// <summary>A layout parser: its values in wire order and which builder overloads exist for it.</summary>
    internal sealed record Layout(string fullName, string name, EquatableArray<WireValue> values, bool valuesBuilder, bool contentBuilder)
    {
        // fixed runs of integers, a double and trailing text or bytes: the payload in wire order
        public bool simple => values.All(v => v.kind is not (ValueKind.Other or ValueKind.Bool));
    }

    internal enum HandConstructor
    {
        None,
        Layout,
        LayoutAndPlayerId,
    }

    /// <summary>One attribute: a package code (or none), its direction and layout.</summary>
    internal sealed record Declaration(
        bool fromServer,
        int code,
        int index,
        bool virtualHost,
        int cap,
        Layout layout,
        EquatableArray<string> names,
        HandConstructor handConstructor,
        int deriveParameters,
        LocationInfo? location);

    internal sealed record Field(string name, string type, ValueKind kind);

    /// <summary>A type that carries declarations: a record class, a client record or a static holder without record.</summary>
    internal sealed record DeclaredType(
        string name,
        string ns,
        string fullName,
        bool isPartial,
        bool isStatic,
        bool isRecord,
        EquatableArray<Field> fields,
        EquatableArray<Declaration> declarations,
        LocationInfo? location);

    internal sealed record LocationInfo(string path, TextSpan span, LinePositionSpan lines)
    {
        public Location ToLocation() => Location.Create(path, span, lines);

        public static LocationInfo? From(Location? location) =>
            location is null || location.SourceTree is null
                ? null
                : new LocationInfo(location.SourceTree.FilePath, location.SourceSpan, location.GetLineSpan().Span);
    }

    /// <summary>The names of the package codes: the PACKAGE_TYPE_ constants of RequestFactory by value.</summary>
    internal sealed record PackageNames(EquatableArray<string> byCode)
    {
        public string? of(int code) => code >= 0 && code < byCode.Count && byCode[code].Length > 0 ? byCode[code] : null;
    }
}
