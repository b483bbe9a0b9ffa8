/*
 * Checks that the GameData table classes and the FlatBuffers runtime agree on the binary layout.
 * One test writes a table of names and reads it back through the accessors; the other reads the
 * raw offsets, so that a change in field order is noticed even when writer and reader change
 * together.
 */
namespace Trivo.Tests.Schema;

using GameData;
using Google.FlatBuffers;

public class SchemaPipelineTests
{
    [Fact]
    public void Generated_tables_round_trip_with_the_runtime_library()
    {
        RandomNames.ValidateVersion();
        var fbb = new FlatBufferBuilder(256);
        var pairs = new[] { ("Anna", "Smith"), ("Bo", "Lee") }
            .Select(p => NamePair.CreateNamePair(fbb, fbb.CreateString(p.Item1), fbb.CreateString(p.Item2)))
            .ToArray();
        // A FlatBuffer cannot nest objects under construction, so ToArray above has finished the
        // strings and pairs before the vector starts.
        var names = RandomNames.CreateNamesVector(fbb, pairs);
        fbb.Finish(RandomNames.CreateRandomNames(fbb, names).Value);

        var root = RandomNames.GetRootAsRandomNames(new ByteBuffer(fbb.SizedByteArray()));
        Assert.Equal(2, root.NamesLength);
        Assert.Equal("Smith", root.Names(0)!.Value.LastName);
        Assert.Equal("Bo", root.Names(1)!.Value.FirstName);
    }

    [Fact]
    public void Fields_sit_at_their_slots_in_the_vtable()
    {
        // FirstName is the first slot (vtable offset 4), LastName the second (6).
        var fbb = new FlatBufferBuilder(64);
        var last = fbb.CreateString("Lee");
        NamePair.StartNamePair(fbb);
        NamePair.AddLastName(fbb, last);
        fbb.Finish(NamePair.EndNamePair(fbb).Value);
        var bb = new ByteBuffer(fbb.SizedByteArray());
        int table = bb.GetInt(0);
        int vtable = table - bb.GetInt(table);
        Assert.Equal(8, bb.GetShort(vtable)); // vtable size: header plus two slots
        // FirstName was never added, and a zero in its slot marks an absent field.
        Assert.Equal(0, bb.GetShort(vtable + 4));
        Assert.NotEqual(0, bb.GetShort(vtable + 6));
    }
}
