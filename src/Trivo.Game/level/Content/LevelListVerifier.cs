using Google.FlatBuffers;

namespace Trivo.Game;

/// <summary>
/// Structural check of a level-list buffer: every offset, vector and string lies inside the buffer.
/// flatc 2.0.8 makes no C# verifiers, so these follow the tables of level_list.fbs by hand
/// (the numbers are vtable offsets: slot n is 4 + 2n).
/// </summary>
internal static class LevelListVerifier
{
    public static bool VerifyBuffer(ByteBuffer buffer) =>
        new Verifier(buffer).VerifyBuffer(null, false, VerifyLevelList);

    private static bool VerifyLevelList(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyField(t, 4, 4, 4, false) // VersionCode
        && v.VerifyVectorOfTables(t, 6, VerifyLevel, false)
        && v.VerifyTableEnd(t);

    private static bool VerifyLevel(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyVectorOfTables(t, 4, VerifyItemCount, false)
        && v.VerifyVectorOfTables(t, 6, VerifyVariableItemCount, false)
        && v.VerifyField(t, 8, 1, 1, false) // HasEasing
        && v.VerifyField(t, 10, 1, 1, false) // TryCount
        && v.VerifyField(t, 12, 4, 4, false) // Duration
        && v.VerifyField(t, 14, 1, 1, false) // LevelTag
        && v.VerifyTableEnd(t);

    private static bool VerifyItemCount(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyTable(t, 4, VerifyMesh, false)
        && v.VerifyField(t, 6, 4, 4, false) // Count
        && v.VerifyTableEnd(t);

    private static bool VerifyVariableItemCount(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyTable(t, 4, VerifyMesh, false)
        && v.VerifyVectorOfData(t, 6, 1, false) // Count
        && v.VerifyTableEnd(t);

    private static bool VerifyMesh(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyField(t, 4, 4, 4, false) // MeshId
        && v.VerifyField(t, 6, 4, 4, false) // Index
        && v.VerifyString(t, 8, false) // PrefabPath
        && v.VerifyString(t, 10, false) // PreviewPath
        && v.VerifyTableEnd(t);
}
