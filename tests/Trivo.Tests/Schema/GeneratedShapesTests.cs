namespace Trivo.Tests.Schema;

using System.Buffers.Binary;
using System.Reflection;
using Google.FlatBuffers;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>The bounds check's generated shapes against the schemas and against the tables flatc's code writes.</summary>
public class GeneratedShapesTests
{
    private static string Describe(TableShape s) =>
        string.Join(" ", s.Fields.Select(f => f.Kind + (f.Table is { } t ? "(" + t.Name + ")" : "")));

    private static IEnumerable<TableShape> AllShapes() =>
        new[] { typeof(DataShapes), typeof(Shapes) }
            .SelectMany(c => c.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Select(f => (TableShape)f.GetValue(null)!);

    [Fact]
    public void Shapes_follow_their_schemas_slot_by_slot()
    {
        var cases = new (TableShape Shape, string Slots)[]
        {
            (DataShapes.PlayerProfile,
                "Long String Short Short Int Long Long Int Int Table(Progression) Buffer(UserInventory) Long Short Long Short Short Long Short Byte Byte " +
                "Long Byte Long Long Short Short Long Short Long Byte Table(PlayerProfileDeviceData) Long Long Short Short Long Byte Byte Long Byte " +
                "Byte Byte Byte Byte Short Byte Short String Short String String Byte String Short Byte Short Short Int Long Long " +
                "String String Byte Strings Byte Bytes Short"),
            // The retired slot keeps its width; nothing it pointed to is followed.
            (DataShapes.EndlessSaleTheme, "String Int Byte"),
            (DataShapes.DailyChallengeMilestone, "Byte Ints"),
            (DataShapes.InAppPurchaseItem, "String Tables(UserInventoryItem) Long"),
            (DataShapes.UserInventory, "Tables(UserInventoryItem)"),
            (Shapes.UserGetResponse, "String String String Byte Long String String Long Byte String Shorts Bytes String"),
            (Shapes.SavePlayerDataResponse, "String Table(UserCategoryParametersResponse) Byte Long"),
        };
        foreach (var (shape, slots) in cases) Assert.Equal(slots, Describe(shape));
    }

    /// <summary>
    /// Field by field, against flatc's own C# for every table: a table holding only that field, written
    /// by the generated Add method, must name the same slot and kind as the shape (read from the Add
    /// method's type, or the vector's Create method), and pass the tight check, which a width the
    /// generator got wrong fails (bytes left over, or a field running out of its table).
    /// </summary>
    [Fact]
    public void Every_field_matches_what_the_generated_builders_write()
    {
        var assemblies = new[] { typeof(GameData.PlayerProfile).Assembly, typeof(Packets.Packet).Assembly };
        int fields = 0;
        foreach (var shape in AllShapes())
        {
            // RemoteConfig is the game's own; a table of the same name in Packets is the protocol's.
            bool game = typeof(DataShapes).GetFields(BindingFlags.Public | BindingFlags.Static).Any(f => f.GetValue(null) == shape);
            string[] namespaces = game ? ["GameData.", "RemoteConfig."] : ["GameData.", "Packets."];
            var type = assemblies.SelectMany(a => namespaces.Select(n => a.GetType(n + shape.Name))).Single(t => t != null)!;
            var start = type.GetMethod("Start" + shape.Name)!;
            var end = type.GetMethod("End" + shape.Name)!;
            var adds = type.GetMethods(BindingFlags.Public | BindingFlags.Static)
                .Where(m => m.Name.StartsWith("Add", StringComparison.Ordinal) && m.GetParameters().Length == 2);
            foreach (var add in adds)
            {
                string field = add.Name[3..];
                var parameter = add.GetParameters()[1];
                var b = new FlatBufferBuilder(64);
                if (IsStruct(parameter.ParameterType) || IsStructVector(type, field, parameter.ParameterType))
                {
                    // A struct is written in place just before its Add; the generator's tests cover its size.
                    Assert.Contains(shape.Fields, f => f.Kind == (IsStruct(parameter.ParameterType) ? FieldKind.Struct : FieldKind.Structs));
                    continue;
                }
                var (value, expected) = parameter.ParameterType == typeof(int) && parameter.Name!.EndsWith("Offset", StringComparison.Ordinal)
                    ? (EmptyTable(b), "Union") // a union's value; with no type beside it nothing is followed
                    : Value(b, type, field, parameter.ParameterType);
                start.Invoke(null, [b]);
                add.Invoke(null, [b, value]);
                object root = end.Invoke(null, [b])!;
                b.Finish((int)root.GetType().GetField("Value")!.GetValue(root)!);
                var bytes = b.SizedByteArray();

                int table = BinaryPrimitives.ReadInt32LittleEndian(bytes);
                int vtable = table - BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(table));
                int slots = (BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(vtable)) - 4) / 2;
                int slot = slots - 1; // the vtable ends at its last field
                string what = $"{shape.Name}.{field} (slot {slot})";
                Assert.True(slot < shape.Fields.Count, what + ": past the shape's end");
                var f = shape.Fields[slot];
                Assert.Equal(expected, f.Kind + (f.Table is { } t ? "(" + t.Name + ")" : ""));
                Assert.True(BufferCheck.IsSound(bytes, shape, tightTables: true), what + ": not sound");
                fields++;
            }
        }
        Assert.True(fields > 150);
    }

    private static bool IsStruct(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Offset<>) && t.GetGenericArguments()[0].GetMethod("GetRootAs" + t.GetGenericArguments()[0].Name, [typeof(ByteBuffer)]) == null;

    /// <summary>flatc writes no Create method for a vector of structs, only its Start.</summary>
    private static bool IsStructVector(Type table, string field, Type t) =>
        t == typeof(VectorOffset) && table.GetMethod("Create" + field + "Vector") == null && table.GetMethod("Start" + field + "Vector") != null
        && !table.GetMethods().Any(m => m.Name.StartsWith("Get" + field + "As", StringComparison.Ordinal));

    private static int EmptyTable(FlatBufferBuilder b)
    {
        b.StartTable(0);
        return b.EndTable();
    }

    /// <summary>A value for the field that no default equals, and the kind its type says the slot holds.</summary>
    private static (object Value, string Kind) Value(FlatBufferBuilder b, Type table, string field, Type type)
    {
        if (type == typeof(StringOffset)) return (b.CreateString("x"), "String");
        if (type == typeof(VectorOffset))
        {
            if (table.GetMethods().FirstOrDefault(m => m.Name.StartsWith("Get" + field + "As", StringComparison.Ordinal)) is { } nestedRoot)
            {
                var inner = new FlatBufferBuilder(16);
                inner.StartTable(0);
                inner.Finish(inner.EndTable());
                var nested = inner.SizedByteArray();
                b.StartVector(1, nested.Length, 1);
                b.Add<byte>(nested);
                return (b.EndVector(), $"Buffer({Nullable.GetUnderlyingType(nestedRoot.ReturnType)!.Name})");
            }
            var create = table.GetMethods().First(m => m.Name == "Create" + field + "Vector");
            var element = create.GetParameters()[1].ParameterType.GetElementType()!;
            var (item, kind) = Value(b, table, field, element);
            var items = Array.CreateInstance(element, 1);
            items.SetValue(item, 0);
            string vector = kind switch
            {
                "Byte" => "Bytes", "Short" => "Shorts", "Int" => "Ints", "Long" => "Longs", "String" => "Strings",
                _ => kind.Replace("Table(", "Tables(", StringComparison.Ordinal),
            };
            return (create.Invoke(null, [b, items])!, vector);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Offset<>))
        {
            return (Activator.CreateInstance(type, EmptyTable(b))!, $"Table({type.GetGenericArguments()[0].Name})");
        }
        var scalar = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
        int width = scalar == typeof(bool) ? 1 : System.Runtime.InteropServices.Marshal.SizeOf(scalar);
        object three = scalar == typeof(bool) ? true : Convert.ChangeType(3, scalar, System.Globalization.CultureInfo.InvariantCulture);
        return (type.IsEnum ? Enum.ToObject(type, three) : three, width switch { 1 => "Byte", 2 => "Short", 4 => "Int", _ => "Long" });
    }
}
