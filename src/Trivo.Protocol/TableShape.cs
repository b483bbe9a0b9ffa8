namespace Trivo.Protocol;

/// <summary>What a field slot holds, as far as bounds checking needs to know.</summary>
public enum FieldKind : byte
{
    Byte,
    Short,
    Int,
    Long,
    String,
    Bytes,
    Shorts,
    Table,
    Tables,
    Strings,
    /// <summary>A byte vector holding a finished buffer of its own, whose root table has the field's shape.</summary>
    Buffer,
}

public readonly record struct FieldShape(FieldKind Kind, TableShape? Table = null)
{
    public static implicit operator FieldShape(FieldKind kind) => new(kind);
}

/// <summary>The slots of one table, in slot order. Slots past the end are not checked.</summary>
public sealed class TableShape(string name, params FieldShape[] fields)
{
    public string Name { get; } = name;
    public IReadOnlyList<FieldShape> Fields { get; } = fields;

    public override string ToString() => Name;
}
