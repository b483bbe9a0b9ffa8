/*
 * Builds the buffer from the leaves up, because FlatBuffers wants strings, vectors and child
 * tables finished before the table that refers to them is started. Write goes from mesh
 * descriptors to goals and fillers, then to the levels, the list vector and the root. It checks no
 * level rules itself; LevelListBuilder calls it only after LevelListRules has found no fault.
 */
namespace Trivo.Game.Level.Content;

using GameData;
using Google.FlatBuffers;

/// <summary>Writes a level list as a FlatBuffers buffer (no identifier, no size prefix).</summary>
public static class LevelListWriter
{
    public static byte[] Write(LevelList list)
    {
        var fbb = new FlatBufferBuilder(16 * 1024);
        // Each kind's descriptor table is written once and shared by every level that names it.
        var meshes = new Dictionary<int, Offset<MeshDescriptorData>>();
        Offset<MeshDescriptorData> Mesh(MeshDescriptor m)
        {
            // The MeshId alone is the key: the first descriptor met for an id supplies Index and
            // both paths for later uses, so descriptors with the same id must agree.
            if (meshes.TryGetValue(m.MeshId, out var existing)) return existing;
            var prefab = fbb.CreateSharedString(m.PrefabPath);
            var preview = fbb.CreateSharedString(m.PreviewPath);
            var offset = MeshDescriptorData.CreateMeshDescriptorData(fbb, m.MeshId, m.Index, prefab, preview);
            meshes.Add(m.MeshId, offset);
            return offset;
        }

        var levels = new Offset<LevelDescriptorData>[list.List.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var d = list.List[i] ?? throw new ArgumentException($"level {i + 1} is empty", nameof(list));
            var goals = new Offset<ItemCountData>[d.Objectives.Length];
            for (int g = 0; g < goals.Length; g++)
                goals[g] = ItemCountData.CreateItemCountData(fbb, Mesh(d.Objectives[g].meshDescriptor), d.Objectives[g].Count);
            var fillers = new Offset<VariableItemCountData>[d.Obstacles.Length];
            for (int f = 0; f < fillers.Length; f++)
            {
                var mesh = Mesh(d.Obstacles[f].MeshDescriptor);
                var counts = VariableItemCountData.CreateCountVector(fbb, d.Obstacles[f].Count);
                fillers[f] = VariableItemCountData.CreateVariableItemCountData(fbb, mesh, counts);
            }
            // The two vectors are arguments, so they are complete before the call starts the level
            // table.
            levels[i] = LevelDescriptorData.CreateLevelDescriptorData(fbb,
                LevelDescriptorData.CreateObjectivesVector(fbb, goals),
                LevelDescriptorData.CreateObstaclesVector(fbb, fillers),
                d.HasEasing, d.TryCount, d.Duration, (byte)d.LevelTag);
        }
        var vector = LevelListData.CreateListVector(fbb, levels);
        fbb.Finish(LevelListData.CreateLevelListData(fbb, list.VersionCode, vector).Value);
        // Copies out just the used part of the builder's buffer.
        return fbb.SizedByteArray();
    }
}
