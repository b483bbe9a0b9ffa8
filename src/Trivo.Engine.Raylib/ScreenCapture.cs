using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;
internal static class ScreenCapture
{
    /// <summary>Writes the frame being drawn (call before EndDrawing swaps it away) as a PNG. False when it could not be written.</summary>
    public static bool Save(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        var image = RL.LoadImageFromScreen();
        try
        {
            // ExportImage picks the format by extension; the screenshot is always a PNG, whatever the name.
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                var tmp = full + ".png";
                if (!RL.ExportImage(image, tmp)) return false;
                File.Move(tmp, full, overwrite: true);
                return true;
            }
            return RL.ExportImage(image, full);
        }
        catch (IOException) { return false; }
        finally { RL.UnloadImage(image); }
    }
}
