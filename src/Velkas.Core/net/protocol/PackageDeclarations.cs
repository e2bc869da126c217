namespace Velkas.Net;

// A wire message is declared once, by one of these attributes on the type that holds its values, and the
// package generator (src/Velkas.Core.Generators) derives the rest at build time: the parser registration in
// the package tables, the record built from a received package, and a typed builder per code
// (ServerPackages.NAME(...) and ClientPackages.NAME(...), calling PackageFormatter.make underneath).
//
// The values of a layout parser are its own public fields in declaration order, then its text (utfString)
// or its raw bytes (bytes); for the simple layouts they are the payload in wire order. A declared type's public
// instance fields (a record's primary constructor parameters) map onto them one by one, with their types (raw
// bytes as byte[]); onto a composite layout (rooms, profiles) by name, where only plain values are copied. Fields marked [Derived] are not on the wire: a method derive() or derive(layout)
// of the type fills them once the wire values are copied. A type with its own constructor taking the layout
// parser (and, for server records, optionally the local player's id) is only registered and dispatched.
// Declarations on the static classes ServerPackages and ClientPackages have no record: the receiver reads
// the parser itself.

/// <summary>
/// Declares a package the server sends (what the client reads) and the record it becomes: <see cref="code"/>
/// registered with the layout parser <typeparamref name="TLayout"/> in <see cref="RequestFactory"/>, built by
/// <see cref="DrelRecordFactory"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class FromServerAttribute<TLayout> : Attribute where TLayout : IRequest, new()
{
    /// <param name="code">The package type (a <c>PACKAGE_TYPE_</c> constant).</param>
    /// <param name="names">Names of the builder's values when the record does not name them itself.</param>
    public FromServerAttribute(byte code, params string[] names)
    {
        this.code = code;
        this.names = names;
    }

    /// <summary>A record of the family that no package builds: only its constructor follows.</summary>
    public FromServerAttribute() : this(0) => unregistered = true;

    public byte code { get; }

    public IReadOnlyList<string> names { get; }

    public bool unregistered { get; }

    /// <summary>
    /// For packages whose first byte is an index choosing the record (profile values): this record's index;
    /// its fields map onto the values after the index. Negative: not indexed.
    /// </summary>
    public int Index { get; set; } = -1;
}

/// <summary>
/// Declares a package the client sends (what the game server reads): <see cref="code"/> registered with the
/// layout parser <typeparamref name="TLayout"/> in <see cref="RequestFactoryFromClient"/>, and with
/// <see cref="VirtualHost"/> in the offline server's table too; the declared record is what the game server handles.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class FromClientAttribute<TLayout> : Attribute where TLayout : IRequest, new()
{
    /// <param name="code">The package type (a <c>PACKAGE_TYPE_</c> constant).</param>
    /// <param name="names">Names of the builder's values when there is no record to name them.</param>
    public FromClientAttribute(byte code, params string[] names)
    {
        this.code = code;
        this.names = names;
    }

    public byte code { get; }

    public IReadOnlyList<string> names { get; }

    /// <summary>The offline server accepts the package as well.</summary>
    public bool VirtualHost { get; set; }

    /// <summary>The game server's cap on the payload of a dynamic package; 0: the default cap.</summary>
    public int Cap { get; set; }
}

/// <summary>A field of a declared record that is not on the wire: the record's derive method fills it.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class DerivedAttribute : Attribute;

/// <summary>
/// A layout parser whose byte routing the package generator writes from its public fields in wire order
/// (u8, u16, u32, u64 most significant byte first, f64 least significant first): for a fixed-size parser its
/// constructor, <c>populate</c> and <c>reset</c> with a private byte counter; for a text parser the leading
/// fields before the text.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LayoutParserAttribute : Attribute;
