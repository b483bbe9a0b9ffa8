/*
 * Checks the Preferences store against its JSON file: typed values return after a reload, the
 * bytes match the standard serializer's indented output, and a damaged file leads to empty
 * preferences. Each test works in a randomly named folder, and a second Preferences on the same
 * path shows what reached the disk.
 */
namespace Trivo.Tests.Engine.Core;

using System.Text.Json;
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
        // The default of 1 differs from the stored 0, so a lost key would show.
        Assert.Equal(0, again.GetInt("TRV_STTNG_VBR", 1));
        Assert.Equal(0.25f, again.GetFloat("TRV_STTNG_MSC"), 5);
        Assert.Equal("1.2.3", again.GetString("TRVO_APP_VERSION"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal(7, again.GetInt("TRVO_APP_VERSION", 7)); // wrong type gives the default

        File.WriteAllText(path, "{ not json");
        var broken = new Preferences(path);
        Assert.False(broken.HasKey("TRV_STTNG_VBR"));
    }

    [Fact]
    public void The_file_keeps_the_layout_the_json_serializer_gave_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        var prefs = new Preferences(path);
        prefs.SetInt("TRV_STTNG_VBR", -3);
        prefs.SetFloat("TRV_STTNG_MSC", 0.1f);
        // Quotes, angle brackets, an accent and a line break put the escaping of both keys and
        // values to the test.
        prefs.SetString("name \"quoted\" <tag> & é", "line\nbreak \u2603 'x'");
        prefs.SetString("empty", "");
        Assert.True(prefs.Flush());
        // The expected entries stand in the order of the setters, because the comparison is byte
        // for byte. The float is widened to double, so 0.1f is written as 0.10000000149011612 and
        // not as 0.1.
        var values = new Dictionary<string, JsonElement>
        {
            ["TRV_STTNG_VBR"] = JsonSerializer.SerializeToElement(-3),
            ["TRV_STTNG_MSC"] = JsonSerializer.SerializeToElement((double)0.1f),
            ["name \"quoted\" <tag> & é"] = JsonSerializer.SerializeToElement("line\nbreak \u2603 'x'"),
            ["empty"] = JsonSerializer.SerializeToElement(""),
        };
        Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true }), File.ReadAllBytes(path));
    }

    /// <summary>
    /// The first two are well-formed JSON apart from bytes that are not UTF-8: 0xC3 needs a
    /// continuation byte, which 0x28 is not, and 0xFF never occurs. The last is valid JSON with the
    /// wrong root.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "a bad byte in a value", [.. "{\"TRVO_DEVICE_ID\": \"ab"u8, 0xC3, 0x28, .. "\"}"u8] },
        { "a bad byte in a key", [.. "{\"TRV_"u8, 0xFF, .. "\": 1}"u8] },
        { "not JSON", "{ not json"u8.ToArray() },
        { "not an object", "[1, 2]"u8.ToArray() },
    };

    /// <summary>A damaged file never stops the game: it starts with empty preferences and the file is kept aside as it was.</summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_never_throws(string what, byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        // Takes the first name for a kept file, so the new damaged one must go to ".2" and leave
        // this one untouched.
        File.WriteAllText(path + AtomicFile.CorruptSuffix, "an earlier one");

        var prefs = new Preferences(path);
        Assert.Equal("", prefs.GetString("TRVO_DEVICE_ID"));
        Assert.Equal(1, prefs.GetInt("TRV_STTNG_VBR", 1));
        // Called only to show that it does not throw after a damaged start.
        _ = prefs.ToString();
        Assert.Equal(bytes, File.ReadAllBytes(path + AtomicFile.CorruptSuffix + ".2"));
        Assert.Equal("an earlier one", File.ReadAllText(path + AtomicFile.CorruptSuffix));

        prefs.SetString("TRVO_DEVICE_ID", "new");
        // Starting from a damaged file must not block later saves to the same path.
        Assert.True(prefs.Flush(), what);
        Assert.Equal("new", new Preferences(path).GetString("TRVO_DEVICE_ID"));
    }
}
