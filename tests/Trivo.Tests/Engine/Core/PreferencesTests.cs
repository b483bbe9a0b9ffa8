namespace Trivo.Tests.Engine.Core;

using Trivo.Engine.Storage;

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_reload_and_a_corrupt_file_starts_empty()
    {
        var path = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        var prefs = new Preferences(path);
        prefs.SetInt("TRV_STTNG_VBR", 0);
        prefs.SetFloat("TRV_STTNG_MSC", 0.25f);
        prefs.SetString("TRVO_APP_VERSION", "1.2.3");
        Assert.True(prefs.Flush());

        var again = new Preferences(path);
        Assert.Equal(0, again.GetInt("TRV_STTNG_VBR", 1));
        Assert.Equal(0.25f, again.GetFloat("TRV_STTNG_MSC"), 5);
        Assert.Equal("1.2.3", again.GetString("TRVO_APP_VERSION"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal(7, again.GetInt("TRVO_APP_VERSION", 7)); // wrong type gives the default

        File.WriteAllText(path, "{ not json");
        var broken = new Preferences(path);
        Assert.False(broken.HasKey("TRV_STTNG_VBR"));
    }
}
