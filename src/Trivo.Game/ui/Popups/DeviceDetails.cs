namespace Trivo.Game.Ui.Popups;

using System.Globalization;
using System.Runtime.InteropServices;
using Trivo.Engine.Core;

/// <summary>
/// What the support mail says about the device, from what the operating system tells: the model (never
/// the machine's name, which the player chose and which is personal), the processor, the video memory
/// and the graphics interface the game draws with. Each falls back to a plain word when the system is silent.
/// </summary>
public static class DeviceDetails
{
    /// <summary>The interface the game's window draws through.</summary>
    public const string DesktopGraphics = "OpenGL 3.3";

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public string SystemRoot = "/";
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Where /sys and /proc are read from (tests point it at a folder of their own).</summary>
    public static string SystemRoot { get => Held.SystemRoot; set => Held.SystemRoot = value; }

    public static string Model()
    {
        string vendor = Read("sys/devices/virtual/dmi/id/sys_vendor"), product = Read("sys/devices/virtual/dmi/id/product_name");
        string model = product.Length == 0 ? vendor : vendor.Length == 0 || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : vendor + " " + product;
        if (model.Length > 0) return model;
        return (OperatingSystem.IsMacOS() ? "Mac" : OperatingSystem.IsWindows() ? "Windows PC" : "Linux PC") + " (" + RuntimeInformation.OSArchitecture + ")";
    }

    public static string Processor()
    {
        foreach (var line in ReadLines("proc/cpuinfo"))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim() is "model name" or "Hardware" or "Model" && line[(colon + 1)..].Trim() is { Length: > 0 } name) return name;
        }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    /// <summary>The largest video memory a graphics card reports in megabytes, or none where the system does not tell.</summary>
    public static long? VideoMemoryMegabytes()
    {
        long best = 0;
        string drm = Path.Combine(SystemRoot, "sys/class/drm");
        try
        {
            if (!Directory.Exists(drm)) return null;
            foreach (var card in Directory.EnumerateDirectories(drm, "card*"))
            {
                string text = Read(Path.GetRelativePath(SystemRoot, Path.Combine(card, "device/mem_info_vram_total")));
                if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long bytes)) best = Math.Max(best, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return best > 0 ? best / (1024 * 1024) : null;
    }

    public static string GraphicsInterface() => App.Headless ? "None" : DesktopGraphics;

    private static string Read(string relative)
    {
        try
        {
            string path = Path.Combine(SystemRoot, relative);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private static IEnumerable<string> ReadLines(string relative)
    {
        string text = Read(relative);
        return text.Length == 0 ? [] : text.Split('\n');
    }
}
