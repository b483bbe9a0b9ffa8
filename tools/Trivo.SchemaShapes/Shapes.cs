/*
 * Works out what each slot of a table holds and puts the tables in dependency order. The
 * constructor indexes the declarations by full name; Build then has Slots lay out each table, with
 * Field giving the slots of a single field, and walks the results depth-first along Leads. Type
 * names are looked up from the namespace of the declaration that uses them. Declarations from
 * included files can be resolved as types, but a table that a slot leads to must be among those
 * passed to Build. Struct sizes are cached in the builder across tables.
 */
namespace Trivo.SchemaShapes;

/// <summary>One slot of a table as the bounds check sees it: the name of a FieldKind member, and what it leads to.</summary>
public sealed record Slot(string Field, string Kind, string? Table = null, int Size = 0, IReadOnlyList<string?>? Members = null);

/// <summary>A table's slots in slot order, and the tables its slots lead to.</summary>
public sealed record TableSlots(Decl Table, IReadOnlyList<Slot> Slots)
{
    /// <summary>
    /// Short table names, from union members and from Table, which nested buffers use too. OfType
    /// drops the nulls, both of slots without a table and of a union's empty first entry. A name
    /// may occur more than once.
    /// </summary>
    public IEnumerable<string> Leads =>
        Slots.SelectMany(s => (s.Members ?? []).Append(s.Table)).OfType<string>();
}

/// <summary>
/// Turns parsed declarations into the slots of every table: scalars and enums by their width,
/// strings, structs by their size, tables, unions (a type slot, then the value), vectors of each,
/// and byte vectors that hold a nested buffer. A deprecated field keeps its slot's width, but what
/// it pointed to is not followed: nothing reads it any more.
/// </summary>
public sealed class ShapeBuilder
{
    /// <summary>
    /// The widths serve as alignments too when structs are measured.
    /// </summary>
    private static readonly Dictionary<string, int> Scalars = new()
    {
        ["bool"] = 1, ["byte"] = 1, ["ubyte"] = 1, ["int8"] = 1, ["uint8"] = 1,
        ["short"] = 2, ["ushort"] = 2, ["int16"] = 2, ["uint16"] = 2,
        ["int"] = 4, ["uint"] = 4, ["int32"] = 4, ["uint32"] = 4, ["float"] = 4, ["float32"] = 4,
        ["long"] = 8, ["ulong"] = 8, ["int64"] = 8, ["uint64"] = 8, ["double"] = 8, ["float64"] = 8,
    };

    private readonly Dictionary<string, Decl> _byName = [];
    /// <summary>
    /// A size of -1 marks a struct whose fields are still being measured.
    /// </summary>
    private readonly Dictionary<Decl, (int Size, int Align)> _structs = [];

    public ShapeBuilder(IEnumerable<Decl> decls)
    {
        foreach (var d in decls)
            if (!_byName.TryAdd(d.FullName, d)) throw new SchemaException(d.At, $"{d.FullName} is declared twice");
    }

    /// <summary>Every table of <paramref name="tables"/>, ordered so that a table comes after the tables it leads to.</summary>
    public List<TableSlots> Build(IEnumerable<Decl> tables)
    {
        var built = tables.Where(d => d.Kind == DeclKind.Table).Select(t => new TableSlots(t, Slots(t))).ToList();
        var byName = new Dictionary<string, TableSlots>();
        foreach (var t in built)
        {
            // Slots refer to tables by short name, so A.Item and B.Item could not be told apart in
            // the result even though their full names differ.
            if (byName.TryGetValue(t.Table.Name, out var other))
                throw new SchemaException(t.Table.At, $"table {t.Table.FullName} and {other.Table.FullName} share a name in one folder");
            byName[t.Table.Name] = t;
        }
        var ordered = new List<TableSlots>();
        var state = new Dictionary<TableSlots, bool>(); // false while being visited, true when placed
        // Places a table after everything it leads to: if A leads to B and B to C, the order is C,
        // B, A.
        void Visit(TableSlots t)
        {
            if (state.TryGetValue(t, out bool done))
            {
                // Coming back to a table that is still being visited means a cycle. One already
                // placed was merely reached by another path, and is skipped.
                if (!done) throw new SchemaException(t.Table.At, $"table {t.Table.Name} leads back to itself; the bounds check needs tables without cycles");
                return;
            }
            state[t] = false;
            foreach (var lead in t.Leads)
                if (byName.TryGetValue(lead, out var next)) Visit(next);
                else throw new SchemaException(t.Table.At, $"table {t.Table.Name} leads to {lead}, which is not in this folder's schemas");
            state[t] = true;
            ordered.Add(t);
        }
        foreach (var t in built) Visit(t);
        return ordered;
    }

    private List<Slot> Slots(Decl table)
    {
        // Slots follow the declaration order, or the fields' ids when they carry them; a union takes
        // two: its type, then its value.
        var placed = new List<(int Id, Slot Slot, Where At)>();
        // A single id switches the whole table to ids; the check below then demands one on every
        // field.
        bool ids = table.Fields.Any(f => f.Attributes.ContainsKey("id"));
        int next = 0;
        foreach (var f in table.Fields)
        {
            var kinds = Field(table, f);
            int id;
            if (ids)
            {
                if (!f.Attributes.TryGetValue("id", out var text) || !int.TryParse(text, out id) || id < 0)
                    throw new SchemaException(f.At, $"{table.Name}.{f.Name}: when one field has an id, every field needs one");
                // A union's id is that of its value, and the type slot sits just before it: id 3
                // puts the type at 2 and the value at 3. Other fields have one slot, so their id
                // stays as it is.
                id -= kinds.Count - 1;
                if (id < 0) throw new SchemaException(f.At, $"{table.Name}.{f.Name}: a union needs an id of at least 1, for its type slot");
            }
            else
            {
                id = next;
            }
            // Without ids, a union declared after one scalar takes slots 1 and 2, and the next
            // field starts at 3.
            foreach (var k in kinds) placed.Add((id++, k, f.At));
            next = id;
        }
        placed.Sort((a, b) => a.Id.CompareTo(b.Id));
        // Once sorted, each id must equal its index, which finds gaps and repeats alike: 0, 2
        // fails at index 1, and 0, 1, 1 fails at index 2.
        for (int i = 0; i < placed.Count; i++)
            if (placed[i].Id != i) throw new SchemaException(placed[Math.Min(i, placed.Count - 1)].At, $"{table.Name}: field ids must run 0, 1, 2, ... without gaps or repeats");
        return placed.Select(p => p.Slot).ToList();
    }

    /// <summary>
    /// Returns two slots for a union and one for any other field; Slots relies on that count to
    /// place ids.
    /// </summary>
    private List<Slot> Field(Decl table, FieldDecl f)
    {
        string what = $"{table.Name}.{f.Name}";
        var t = f.Type;
        if (t.ArrayLength > 0) throw new SchemaException(f.At, $"{what}: fixed arrays belong in structs");
        // Stays null both when the attribute is missing and when it has no value; either way the
        // field is treated as a plain one.
        f.Attributes.TryGetValue("nested_flatbuffer", out string? nested);
        if (nested != null && !(t.IsVector && t.Name is "ubyte" or "uint8"))
            throw new SchemaException(f.At, $"{what}: a nested buffer is held in a [ubyte] field");

        if (!t.IsVector)
        {
            // Enums are settled here by their width, before Find, so the switch below deals with
            // structs, tables and unions.
            if (ScalarWidth(t.Name, table.Namespace) is int size) return [new Slot(f.Name, ScalarKind(size))];
            // A string slot holds a 4-byte offset, so "Int" keeps the width of a deprecated one
            // without following it. Tables and union values below do the same.
            if (t.Name == "string") return [new Slot(f.Name, f.Deprecated ? "Int" : "String")];
            var d = Find(t.Name, table.Namespace, f.At);
            switch (d.Kind)
            {
                case DeclKind.Struct:
                    // A struct lies inline in the table, with no offset to follow, so a deprecated
                    // one keeps its shape.
                    return [new Slot(f.Name, "Struct", Size: StructSize(d).Size)];
                case DeclKind.Table:
                    return [f.Deprecated ? new Slot(f.Name, "Int") : new Slot(f.Name, "Table", d.Name)];
                case DeclKind.Union:
                    // Type value 0 means no member. The null at index 0 lets a type value be used
                    // directly as an index: the first declared member is at 1.
                    var members = new List<string?> { null };
                    foreach (var m in d.Members)
                    {
                        // Looked up from the union's namespace and not the table's, as the two may
                        // be declared in different ones.
                        var md = Find(m, d.Namespace, d.At);
                        if (md.Kind != DeclKind.Table) throw new SchemaException(d.At, $"union {d.Name}: member {m} is not a table; only tables are supported in unions");
                        members.Add(md.Name);
                    }
                    return
                    [
                        new Slot(f.Name + "_type", "Byte"),
                        f.Deprecated ? new Slot(f.Name, "Int") : new Slot(f.Name, "Union", Members: members),
                    ];
                default:
                    throw new SchemaException(f.At, $"{what}: unexpected type {t.Name}");
            }
        }

        // A vector is reached through an offset whatever its elements are, so this comes before
        // the element type is even looked up.
        if (f.Deprecated) return [new Slot(f.Name, "Int")];
        if (ScalarWidth(t.Name, table.Namespace) is int element)
        {
            // The nested buffer's root table becomes the slot's Table, and so counts in Leads for
            // ordering and cycles.
            if (nested != null) return [new Slot(f.Name, "Buffer", Find(nested, table.Namespace, f.At) is { Kind: DeclKind.Table } n ? n.Name : throw new SchemaException(f.At, $"{what}: {nested} is not a table"))];
            // Widths come from Scalars, so the last case stands for 8.
            return [new Slot(f.Name, element switch { 1 => "Bytes", 2 => "Shorts", 4 => "Ints", _ => "Longs" })];
        }
        if (t.Name == "string") return [new Slot(f.Name, "Strings")];
        var e = Find(t.Name, table.Namespace, f.At);
        return e.Kind switch
        {
            DeclKind.Struct => [new Slot(f.Name, "Structs", Size: StructSize(e).Size)],
            DeclKind.Table => [new Slot(f.Name, "Tables", e.Name)],
            _ => throw new SchemaException(f.At, $"{what}: vectors of unions are not supported"),
        };
    }

    private static string ScalarKind(int size) => size switch { 1 => "Byte", 2 => "Short", 4 => "Int", _ => "Long" };

    /// <summary>
    /// Lays fields out in order, padding each to its alignment and the end to the largest one. For
    /// byte, int, short: the byte ends at 1, the int starts at 4 and ends at 8, the short ends at
    /// 10, and alignment 4 rounds the size up to 12.
    /// </summary>
    private (int Size, int Align) StructSize(Decl s)
    {
        if (_structs.TryGetValue(s, out var known))
            return known.Size >= 0 ? known : throw new SchemaException(s.At, $"struct {s.Name} contains itself");
        // Set before the fields are measured, so that a struct that contains itself, directly or
        // through others, is caught above and does not recurse without end.
        _structs[s] = (-1, 0);
        int size = 0, align = 1;
        foreach (var f in s.Fields)
        {
            if (f.Type.IsVector) throw new SchemaException(f.At, $"{s.Name}.{f.Name}: structs hold only scalars, structs and fixed arrays");
            int fieldSize, fieldAlign;
            if (Scalars.TryGetValue(f.Type.Name, out int w)) (fieldSize, fieldAlign) = (w, w);
            else
            {
                var d = Find(f.Type.Name, s.Namespace, f.At);
                if (d.Kind == DeclKind.Enum) (fieldSize, fieldAlign) = (EnumWidth(d), EnumWidth(d));
                else if (d.Kind == DeclKind.Struct) (fieldSize, fieldAlign) = StructSize(d);
                else throw new SchemaException(f.At, $"{s.Name}.{f.Name}: structs hold only scalars, structs and fixed arrays");
            }
            // An array multiplies the size but not the alignment: [short:3] takes 6 bytes at
            // alignment 2.
            if (f.Type.ArrayLength > 0) fieldSize *= f.Type.ArrayLength;
            size = (size + fieldAlign - 1) / fieldAlign * fieldAlign + fieldSize;
            align = Math.Max(align, fieldAlign);
        }
        // Can raise the alignment but not lower it. It comes before the final rounding, so
        // force_align 16 turns a size of 12 into 16.
        if (s.Attributes.TryGetValue("force_align", out var forced) && int.TryParse(forced, out int fa)) align = Math.Max(align, fa);
        size = (size + align - 1) / align * align;
        _structs[s] = (size, align);
        return (size, align);
    }

    private int EnumWidth(Decl e) =>
        Scalars.TryGetValue(e.Underlying, out int w) ? w : throw new SchemaException(e.At, $"enum {e.Name}: {e.Underlying} is not a scalar type");

    /// <summary>
    /// For T in namespace a.b this tries a.b.T, a.T and then T, so the innermost declaration wins.
    /// A dotted name is tried under each scope in the same way.
    /// </summary>
    private bool TryFind(string name, string ns, out Decl decl)
    {
        // As the schema compiler looks names up: in the field's namespace, then each enclosing one.
        for (string scope = ns; ; scope = scope.Contains('.') ? scope[..scope.LastIndexOf('.')] : "")
        {
            if (_byName.TryGetValue(scope.Length == 0 ? name : scope + "." + name, out decl!)) return true;
            if (scope.Length == 0) return false;
        }
    }

    private Decl Find(string name, string ns, Where at) =>
        TryFind(name, ns, out var d) ? d : throw new SchemaException(at, $"unknown type {name}");

    /// <summary>Scalars, and enums by their underlying type.</summary>
    public int? ScalarWidth(string name, string ns) =>
        Scalars.TryGetValue(name, out int w) ? w : TryFind(name, ns, out var d) && d.Kind == DeclKind.Enum ? EnumWidth(d) : null;
}
