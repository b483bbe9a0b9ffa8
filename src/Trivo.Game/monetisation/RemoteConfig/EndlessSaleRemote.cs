namespace Trivo.Game.Monetisation.RemoteConfig;

using Google.FlatBuffers;
using RC = global::RemoteConfig;

/// <summary>The endless-sale themes of the player's cohort: which may run, and new ones to add.</summary>
public static class EndlessSaleRemote
{
    /// <summary>The themes of the cohort's table (the shipped one when the download is unusable); none when no table can be read.</summary>
    public static IReadOnlyList<(string ThemeId, bool IsEnabled)> Read() =>
        RemoteConfigProvider.GetCurrentConfig(RemoteConfigName.EndlessSale) is { } bytes ? Parse(bytes) : [];

    public static IReadOnlyList<(string ThemeId, bool IsEnabled)> Parse(byte[] bytes)
    {
        var table = RC.EndlessSaleParams.GetRootAsEndlessSaleParams(new ByteBuffer(bytes));
        var themes = new List<(string, bool)>(table.ThemesLength);
        for (int i = 0; i < table.ThemesLength; i++)
            if (table.Themes(i) is { } t) themes.Add((t.ThemeId ?? "", t.IsEnabled));
        return themes;
    }
}
