namespace Trivo.SchemaShapes;

/// <summary>A declaration's place in the schema files, for messages.</summary>
public readonly record struct Where(string File, int Line)
{
    public override string ToString() => $"{Path.GetFileName(File)}:{Line}";
}

public sealed class SchemaException(Where at, string message) : Exception($"{at}: {message}");

/// <summary>A field's declared type: a name, or a vector of one (<c>[T]</c>), or a fixed array in a struct (<c>[T:N]</c>).</summary>
public sealed record TypeRef(string Name, bool IsVector, int ArrayLength);

public sealed class FieldDecl(string name, TypeRef type, Where at)
{
    public string Name { get; } = name;
    public TypeRef Type { get; } = type;
    public Where At { get; } = at;
    public Dictionary<string, string?> Attributes { get; } = [];
    public bool Deprecated => Attributes.ContainsKey("deprecated");
}

public enum DeclKind { Table, Struct, Enum, Union }

/// <summary>A table, struct, enum or union, with its namespace-qualified name.</summary>
public sealed class Decl(DeclKind kind, string ns, string name, Where at)
{
    public DeclKind Kind { get; } = kind;
    public string Namespace { get; } = ns;
    public string Name { get; } = name;
    public string FullName => Namespace.Length == 0 ? Name : Namespace + "." + Name;
    public Where At { get; } = at;
    public Dictionary<string, string?> Attributes { get; } = [];
    public List<FieldDecl> Fields { get; } = [];

    /// <summary>An enum's underlying type.</summary>
    public string Underlying { get; set; } = "";

    /// <summary>A union's member types, in order: the member at index i has type value i + 1.</summary>
    public List<string> Members { get; } = [];
}
