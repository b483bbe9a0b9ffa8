namespace Trivo.Engine.Raylib;

using System.Globalization;
using Trivo.Engine.Core;

/// <summary>
/// One line of what the process holds at a frame: its resident memory (what the system counts against
/// it, the software GL's buffers and the runtime's heap included), the managed heap's live bytes and what
/// the collector has committed for it, and the window's live GPU resources (textures, meshes, font and
/// outline atlases), so a long run shows whether anything keeps growing and where.
/// </summary>
internal static class MemoryReport
{
    public static string Line(int frame)
    {
        var info = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"memory frame {frame}: rss {Mb(Environment.WorkingSet):F1} MB, managed {Mb(GC.GetTotalMemory(false)):F1} MB (committed {Mb(info.TotalCommittedBytes):F1} MB), " +
            $"textures {GpuTexture.LiveCount}, meshes {GpuMesh.LiveCount}, fonts {GpuFont.LiveCount}, outline atlases {GpuFont.LiveOutlineCount} ({Mb(GpuFont.LiveOutlineBytes):F1} MB), scene {App.Scenes.ActiveScene.Name}");
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
