/*
 * Validates the notification settings in a JSON object and writes them as a single FlatBuffer
 * table. Build handles the channels, the prime times, the two pause times and the daily limit in
 * turn, with Array and Text giving an empty or null result for what is absent, so that the checks
 * in Build and ParseTime can report it. Times pass through the code as pairs of hour and minute
 * and are stored as such.
 */
namespace Trivo.ContentBuilder;

using System.Globalization;
using System.Text.Json;
using Google.FlatBuffers;

/// <summary>"NotificationsConfig.bin" from content/notifications/notifications_config.json: channels, prime times, the night pause and the per-day limit.</summary>
public sealed class NotificationsConfigBuilder : IDataFileBuilder
{
    public const string Source = "notifications/notifications_config.json";

    public string OutputFile => "NotificationsConfig.bin";

    public byte[] Build(string contentDirectory)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(contentDirectory, Source)));
        var root = doc.RootElement;
        var fbb = new FlatBufferBuilder(1024);

        var channels = new List<Offset<GameData.NotificationChannel>>();
        foreach (var c in Array(root, "channels"))
        {
            // Only the id is mandatory. A missing name falls back to the id, a missing importance
            // to 0 and a missing description to an empty string.
            string id = Text(c, "id") ?? throw new ContentException($"{Source}: a channel without an id");
            channels.Add(GameData.NotificationChannel.CreateNotificationChannel(fbb, fbb.CreateString(id),
                fbb.CreateString(Text(c, "name") ?? id), c.TryGetProperty("importance", out var imp) ? imp.GetInt32() : 0,
                fbb.CreateString(Text(c, "desc") ?? "")));
        }
        if (channels.Count == 0) throw new ContentException($"{Source}: no channels");

        // ToList parses every time at once, so a malformed one is reported before the count and
        // the order are judged.
        var primes = Array(root, "primeTimes").Select(e => ParseTime(e.GetString())).ToList();
        if (primes.Count < 2) throw new ContentException($"{Source}: at least two prime times are needed");
        // Compares minutes since midnight and demands a strict rise, so duplicates fail too. 09:30
        // is 570 and 18:00 is 1080, which passes; 22:00 followed by 00:30 is 1320 then 30, which
        // does not.
        for (int i = 1; i < primes.Count; i++)
            if (primes[i].Hour * 60 + primes[i].Minute <= primes[i - 1].Hour * 60 + primes[i - 1].Minute)
                throw new ContentException($"{Source}: prime times must ascend");
        var primeOffsets = primes.Select(p => GameData.TimeOverride.CreateTimeOverride(fbb, p.Hour, p.Minute)).ToArray();
        // Both pause times are required, because an absent one reaches ParseTime as null and is
        // refused there.
        var morning = ParseTime(Text(root, "pauseMorning"));
        var evening = ParseTime(Text(root, "pauseEvening"));
        var morningOffset = GameData.TimeOverride.CreateTimeOverride(fbb, morning.Hour, morning.Minute);
        var eveningOffset = GameData.TimeOverride.CreateTimeOverride(fbb, evening.Hour, evening.Minute);
        // An absent limit is stored as 0.
        int limit = root.TryGetProperty("perDayLimit", out var l) ? l.GetInt32() : 0;

        // Vectors are written after their elements and before the root table, which takes only
        // finished offsets.
        var channelVector = GameData.NotificationsConfig.CreateChannelsVector(fbb, channels.ToArray());
        var primeVector = GameData.NotificationsConfig.CreatePrimeTimesVector(fbb, primeOffsets);
        fbb.Finish(GameData.NotificationsConfig.CreateNotificationsConfig(fbb, channelVector, primeVector, morningOffset, eveningOffset, limit).Value);
        return fbb.SizedByteArray();
    }

    /// <summary>
    /// A property that is absent or not an array gives an empty sequence, so it surfaces as "no
    /// channels" or as too few prime times.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string name) =>
        e.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : [];

    private static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() : null;

    /// <summary>"HH:MM" in 24-hour local time.</summary>
    private static (int Hour, int Minute) ParseTime(string? text)
    {
        // The exact format wants two digits on each side: "09:30" passes, while "9:30" and "24:00"
        // are refused.
        if (text == null || !TimeOnly.TryParseExact(text, "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
            throw new ContentException($"{Source}: \"{text}\" is not a time of day HH:MM");
        return (t.Hour, t.Minute);
    }
}
