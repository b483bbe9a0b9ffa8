namespace Trivo.Game.Ui.Popups;

using System.Diagnostics;
using System.Globalization;
using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// The addresses the small popups lead to (support mail, privacy page, store page). They are
/// settings: the preference store may override each; links open in the desktop's default handler.
/// </summary>
public static class ExternalLinks
{
    public const string SupportAddressKey = "TRVO_SUPPORT_ADDRESS";
    public const string PrivacyUrlKey = "TRVO_PRIVACY_URL";
    public const string StoreUrlKey = "TRVO_STORE_URL";

    public static string SupportAddress => App.Prefs.GetString(SupportAddressKey, "support@trivo.game");
    public static string PrivacyUrl => App.Prefs.GetString(PrivacyUrlKey, "https://trivo.game/privacy");
    public static string StoreUrl => App.Prefs.GetString(StoreUrlKey, "https://trivo.game");

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public string? LastOpened;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>The last link asked for (tests and tools read it; nothing else does).</summary>
    public static string? LastOpened { get => Held.LastOpened; private set => Held.LastOpened = value; }

    /// <summary>A support mail with the player's and the device's details in its body.</summary>
    public static string SupportMail(string gamerTag)
    {
        string body = "-- \nPlayerId: " + gamerTag
            + "\nDeviceId: " + Utils.Platform.GetDeviceID()
            + "\nLocal Time: " + App.Time.Clock.LocalNow.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)
            + " \nGame Version: " + Utils.Platform.GetBuildVersion()
            + " \nDevice: " + DeviceDetails.Model()
            + " \nOperating System: " + Environment.OSVersion
            + " \n"
            + string.Format(CultureInfo.InvariantCulture, "Memory: {0} \n", GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024))
            + string.Format(CultureInfo.InvariantCulture, "Video Memory: {0} \n", DeviceDetails.VideoMemoryMegabytes() is { } vram ? vram.ToString(CultureInfo.InvariantCulture) : "unknown")
            + "CPU: " + DeviceDetails.Processor() + " \n"
            + string.Format(CultureInfo.InvariantCulture, "GPU: {0} \n", DeviceDetails.GraphicsInterface())
            + "DeviceID: " + Utils.Platform.GetDeviceID() + " \n";
        return "mailto:" + SupportAddress + "?subject=" + Escape("Support") + "&body=" + Escape(body);
    }

    private static string Escape(string s) => Uri.EscapeDataString(s).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>Opens a web or mail link; only those two schemes are handed to the desktop, as one argument.</summary>
    public static void Open(string url)
    {
        LastOpened = url;
        if (App.Headless) return;
        bool allowed = url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase);
        if (!allowed) return;
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No desktop handler: nothing to open.
        }
    }
}
