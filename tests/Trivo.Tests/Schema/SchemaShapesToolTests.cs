/*
 * Writes small schemas to a temporary folder, parses them and compares the table slots built from
 * them with expected text, or the failure with its message. Both tests go through Build, which
 * runs the parser and then the shape builder on its declarations. xUnit makes a new instance for
 * each test, so a test works in its own folder, removed by Dispose.
 */
namespace Trivo.Tests.Schema;

using Trivo.SchemaShapes;

/// <summary>The shapes generator on the schema features our files do not use yet: structs, enums, unions, ids, includes.</summary>
public sealed class SchemaShapesToolTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trivo-shapes-" + Guid.NewGuid().ToString("N"));

    public SchemaShapesToolTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The first file is the only one handed to the parser, so any other is reached only through an
    /// include. At least one file is needed.
    /// </summary>
    private List<TableSlots> Build(params (string Name, string Text)[] files)
    {
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(_dir, name), text);
        var parser = new SchemaParser();
        parser.ReadFile(Path.Combine(_dir, files[0].Name));
        return new ShapeBuilder(parser.Declarations).Build(parser.Declarations);
    }

    /// <summary>
    /// A slot prints its table if it has one, else a size above 0, else its union members, where a
    /// null member becomes "-"; a plain scalar prints its kind alone.
    /// </summary>
    private static string Describe(TableSlots t) => string.Join(" ", t.Slots.Select(s =>
        s.Kind + (s.Table != null ? $"({s.Table})" : s.Size > 0 ? $"({s.Size})" : s.Members != null ? $"({string.Join(",", s.Members.Select(m => m ?? "-"))})" : "")));

    [Fact]
    public void Structs_enums_unions_and_ids_get_their_slots()
    {
        var tables = Build(
            ("main.fbs", """
                include "shared.fbs";
                namespace Game.Sub;
                attribute "priority";
                enum Colour : ushort { Red = 1, Green, Blue, }
                union Pick { Lib.Item, Note }
                /* A note; its text is "free". */
                table Note { Text:string; }
                table Holder {
                  Position:Lib.Vec3 (priority: 1);
                  Path:[Lib.Vec3];
                  Picked:Pick;
                  Colour:Colour = Green;
                  Colours:[Colour];
                  Old:string (deprecated);
                  Blob:[ubyte] (nested_flatbuffer: "Note");
                  Packed:Lib.Mixed;
                  Big:[double];
                  Scale:float = -1.5e3;
                }
                table WithIds { B:int (id: 2); A:string (id: 0); U:Pick (id: 4); Z:short (id: 1); }
                root_type Holder;
                file_identifier "TEST";
                """),
            ("shared.fbs", """
                namespace Lib;
                struct Vec3 { X:float; Y:float; Z:float; }
                // 1 byte, padding to 8, 8, three shorts, padding to 8: 24.
                struct Mixed { A:byte; B:long; C:[short:3]; }
                table Item { Id:uint; }
                """));
        var byName = tables.ToDictionary(t => t.Table.Name);
        // Ten fields give eleven slots, because the union Picked takes a Byte for its type before
        // its value. The ushort enum counts as Short, the deprecated string keeps its place as a
        // plain Int, and float and double go by width as Int and Longs.
        Assert.Equal("Struct(12) Structs(12) Byte Union(-,Item,Note) Short Shorts Int Buffer(Note) Struct(24) Longs Int", Describe(byName["Holder"]));
        // Ids set the order, not the text: A 0, Z 1, B 2. U has id 4 for its value, and its type
        // byte takes the 3 left open before it.
        Assert.Equal("String Short Int Byte Union(-,Item,Note)", Describe(byName["WithIds"]));
        // Tables come after the tables they lead to, so each shape can name the ones it uses.
        Assert.True(tables.FindIndex(t => t.Table.Name == "Holder") > tables.FindIndex(t => t.Table.Name == "Note"));
        Assert.True(tables.FindIndex(t => t.Table.Name == "Holder") > tables.FindIndex(t => t.Table.Name == "Item"));
    }

    [Fact]
    public void What_the_check_cannot_walk_is_refused_with_its_place()
    {
        var cases = new (string Schema, string Message)[]
        {
            ("table A { Next:B; }\ntable B { Back:A; }", "leads back to itself"),
            ("table A {\n  X:Nope;\n}", "s.fbs:2: unknown type Nope"),
            ("table A { X:[int] (nested_flatbuffer: \"A\"); }", "a nested buffer is held in a [ubyte] field"),
            ("table A { X:int (id: 0); Y:int (id: 2); }", "without gaps or repeats"),
            ("table A { X:int (id: 0); Y:int; }", "every field needs one"),
            ("table A {}\nunion U { A }\ntable T { L:[U]; }", "vectors of unions are not supported"),
            ("table A { X:int;", "unexpected end of file"),
            ("table A { X:int; }\ntable A { Y:int; }", "A is declared twice"),
        };
        // Each case overwrites s.fbs and gets a new parser, so no declarations carry over from the
        // case before.
        foreach (var (schema, message) in cases)
        {
            var e = Assert.Throws<SchemaException>(() => Build(("s.fbs", schema)));
            Assert.Contains(message, e.Message);
        }
    }
}
