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
}

public readonly record struct FieldShape(FieldKind Kind, TableShape? Table = null);

/// <summary>The slots of one table, in slot order. Slots past the end are not checked.</summary>
public sealed class TableShape(string name, params FieldShape[] fields)
{
    public string Name { get; } = name;
    public IReadOnlyList<FieldShape> Fields { get; } = fields;

    public override string ToString() => Name;
}
