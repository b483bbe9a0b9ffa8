namespace Trivo.Protocol;

/// <summary>What a field slot holds, as far as bounds checking needs to know: scalars by their width.</summary>
public enum FieldKind : byte
{
    /// <summary>A one-byte scalar: bool, byte, ubyte, or an enum over one of them.</summary>
    Byte,
    Short,
    /// <summary>A four-byte scalar: int, uint, float, or an enum over one of them.</summary>
    Int,
    /// <summary>An eight-byte scalar: long, ulong, double.</summary>
    Long,
    String,
    Bytes,
    Shorts,
    Table,
    Tables,
    Strings,
    /// <summary>A byte vector holding a finished buffer of its own, whose root table has the field's shape.</summary>
    Buffer,
    Ints,
    Longs,
    /// <summary>A struct stored inline, <see cref="FieldShape.Size"/> bytes wide.</summary>
    Struct,
    /// <summary>A vector of structs of <see cref="FieldShape.Size"/> bytes each.</summary>
    Structs,
    /// <summary>
    /// A union's value: a table whose shape is <see cref="FieldShape.Members"/>[type], the type being the
    /// byte in the slot before. A type this shape does not know (a newer writer's) is not followed.
    /// </summary>
    Union,
}

public readonly record struct FieldShape(FieldKind Kind, TableShape? Table = null, int Size = 0, IReadOnlyList<TableShape?>? Members = null)
{
    public static implicit operator FieldShape(FieldKind kind) => new(kind);
}

/// <summary>The slots of one table, in slot order. Slots past the end are not checked.</summary>
public sealed class TableShape
{
    private readonly FieldShape[] _fields;

    public TableShape(string name, params FieldShape[] fields)
    {
        foreach (var f in fields)
        {
            bool leads = f.Kind is FieldKind.Table or FieldKind.Tables or FieldKind.Buffer;
            if (leads != (f.Table != null)) throw new ArgumentException($"{name}: a {f.Kind} field {(leads ? "needs" : "takes no")} table shape", nameof(fields));
            if ((f.Kind is FieldKind.Struct or FieldKind.Structs) != (f.Size > 0)) throw new ArgumentException($"{name}: only structs have a size", nameof(fields));
            if ((f.Kind == FieldKind.Union) != (f.Members != null)) throw new ArgumentException($"{name}: only unions have members", nameof(fields));
        }
        Name = name;
        _fields = fields;
        _slots = Array.ConvertAll(fields, f => new Slot(f));
    }

    private readonly Slot[] _slots;

    public string Name { get; }

    public IReadOnlyList<FieldShape> Fields => _fields;

    internal ReadOnlySpan<Slot> Slots => _slots;

    /// <summary>A field as the check walks it, in 16 bytes: its kind, its width inside the table, a vector's element size, what it leads to.</summary>
    internal readonly struct Slot
    {
        public readonly FieldKind Kind;
        public readonly ushort Width;
        public readonly int Element;

        /// <summary>The table shape of a table, a vector of tables or a nested buffer; a union's members.</summary>
        public readonly object? Lead;

        public Slot(in FieldShape f)
        {
            Kind = f.Kind;
            Width = f.Kind switch
            {
                FieldKind.Byte => 1,
                FieldKind.Short => 2,
                FieldKind.Long => 8,
                FieldKind.Struct => checked((ushort)f.Size),
                _ => 4, // int, and every offset
            };
            Element = f.Kind switch
            {
                FieldKind.Bytes or FieldKind.Buffer => 1,
                FieldKind.Shorts => 2,
                FieldKind.Longs => 8,
                FieldKind.Structs => f.Size,
                _ => 4, // ints, offsets to tables or strings
            };
            Lead = f.Kind == FieldKind.Union ? f.Members : f.Table;
        }

        /// <summary>Whatever lies inside the table and leads nowhere: a scalar or a struct.</summary>
        public bool IsInline => Kind <= FieldKind.Long || Kind == FieldKind.Struct;
    }

    public override string ToString() => Name;
}
