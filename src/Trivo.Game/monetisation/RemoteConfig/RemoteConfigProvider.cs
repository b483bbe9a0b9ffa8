namespace Trivo.Game.Monetisation.RemoteConfig;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// Reads and writes the configuration files: id 0 is the file that ships in the assets folder, any
/// other id the downloaded file of the same name in the data folder.
/// </summary>
public static class RemoteConfigProvider
{
    /// <summary>The file's bytes, or null when it cannot be read.</summary>
    public static byte[]? GetConfig(RemoteConfigName name, ushort id)
    {
        string file = RemoteConfigFiles.LocalName(name);
        if (id == 0) return Utils.Common.LoadFileFromStreamingAssetsPath(file, out var shipped) ? shipped : null;
        return Utils.Common.ReadFromFile(App.Paths.Data(file));
    }

    public static ByteBuffer GetByteBuffer(RemoteConfigName name, ushort id) => new(GetConfig(name, id) ?? []);

    /// <summary>
    /// The bytes of the file the player's cohort names, when they keep the kind's rules; otherwise the
    /// shipped default (a downloaded file spoilt on disk must not leave the game without rules), and
    /// null only when that too is unusable.
    /// </summary>
    public static byte[]? GetUsableConfig(RemoteConfigName name, ushort id)
    {
        if (id != 0)
        {
            var downloaded = GetConfig(name, id);
            string? fault = RemoteConfigRules.Check(name, downloaded);
            if (fault is null) return downloaded;
            TrivoLogger.LogWarning(LogTags.Core, "{0} {1} unusable ({2}); using the shipped file", name, id, fault);
        }
        var shipped = GetConfig(name, 0);
        string? shippedFault = RemoteConfigRules.Check(name, shipped);
        if (shippedFault is null) return shipped;
        TrivoLogger.LogWarning(LogTags.Core, "Shipped {0} unusable: {1}", RemoteConfigFiles.LocalName(name), shippedFault);
        return null;
    }

    /// <summary>The usable file for the id the cohort manager holds for the kind.</summary>
    public static byte[]? GetCurrentConfig(RemoteConfigName name) => GetUsableConfig(name, CohortManager.GetCurrentConfigId(name));

    /// <summary>Writes the bytes whole over the data folder's file of the kind; false when the write failed.</summary>
    public static bool WriteConfig(RemoteConfigName name, byte[] bytes) =>
        Utils.Common.WriteToFile(bytes, App.Paths.Data(RemoteConfigFiles.LocalName(name)));
}
