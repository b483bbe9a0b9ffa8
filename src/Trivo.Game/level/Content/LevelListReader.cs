namespace Trivo.Game.Level.Content;

using GameData;
using Google.FlatBuffers;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// Reads a level-list buffer. The bytes may come from a download, so the buffer is verified before
/// any field is read and the list must keep the level rules; anything else gives no list.
/// </summary>
public static class LevelListReader
{
    /// <summary>The list, or null with the reason in <paramref name="error"/>.</summary>
    public static LevelList? Read(byte[]? bytes, out string? error)
    {
        error = null;
        if (bytes is null || bytes.Length == 0)
        {
            error = "no level list bytes";
            return null;
        }
        LevelList list;
        try
        {
            // The list may come from a download: shared tables are checked once per reference, so the
            // budgets bound what a hostile buffer can make the check (and then the decoding) do.
            if (!BufferCheck.IsSound(bytes, DataShapes.LevelListData, maxTables: bytes.Length / 4 + 1, maxBytes: 16L * bytes.Length + 65536))
            {
                error = "the level list buffer is truncated or corrupt";
                return null;
            }
            list = Decode(LevelListData.GetRootAsLevelListData(new ByteBuffer(bytes)));
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
        {
            // The verifier should have caught this; a reader fault must still not take the game down.
            error = "the level list could not be read: " + e.Message;
            return null;
        }
        var faults = LevelListRules.Check(list);
        if (faults.Count > 0)
        {
            error = $"the level list breaks {faults.Count} rule(s), first {faults[0]}";
            return null;
        }
        return list;
    }

    private static LevelList Decode(LevelListData data)
    {
        var levels = new LevelDescriptor?[data.ListLength];
        for (int i = 0; i < levels.Length; i++)
            levels[i] = data.List(i) is { } level ? DecodeLevel(level) : null;
        return new LevelList { VersionCode = data.VersionCode, List = levels };
    }

    private static LevelDescriptor DecodeLevel(LevelDescriptorData data)
    {
        var goals = new ItemCount[data.ObjectivesLength];
        for (int g = 0; g < goals.Length; g++)
        {
            var goal = data.Objectives(g)!.Value;
            goals[g] = new ItemCount { meshDescriptor = DecodeMesh(goal.Mesh), Count = goal.Count };
        }
        var fillers = new VariableItemCount[data.ObstaclesLength];
        for (int f = 0; f < fillers.Length; f++)
        {
            var filler = data.Obstacles(f)!.Value;
            var counts = new byte[filler.CountLength];
            for (int c = 0; c < counts.Length; c++) counts[c] = filler.Count(c);
            fillers[f] = new VariableItemCount { MeshDescriptor = DecodeMesh(filler.Mesh), Count = counts };
        }
        return new LevelDescriptor
        {
            Objectives = goals,
            Obstacles = fillers,
            HasEasing = data.HasEasing,
            TryCount = data.TryCount,
            Duration = data.Duration,
            LevelTag = (LevelTag)data.LevelTag,
        };
    }

    // A missing descriptor reads as MeshId 0, which the rules reject as not a kind.
    private static MeshDescriptor DecodeMesh(MeshDescriptorData? data) => data is { } m
        ? new MeshDescriptor { MeshId = m.MeshId, Index = m.Index, PrefabPath = m.PrefabPath ?? "", PreviewPath = m.PreviewPath ?? "" }
        : new MeshDescriptor();
}
