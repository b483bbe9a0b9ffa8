/*
 * Reads a JSON object with one property per category and writes each category to its own fixed
 * slot of the root table. Build goes through Categories in order, and BuildCategory serialises the
 * notifications of each one and enforces its minimum. The root table is opened only after all the
 * categories are in the buffer. Small helpers decide what an absent JSON property means: null, a
 * given number, false, or no string at all.
 */
namespace Trivo.ContentBuilder;

using System.Text.Json;
using Google.FlatBuffers;

/// <summary>"Notifications.bin" from content/notifications/notifications.json: the reminder texts by use, with their defaults.</summary>
public sealed class NotificationsBuilder : IDataFileBuilder
{
    public const string Source = "notifications/notifications.json";

    /// <summary>The categories in slot order, with the fewest notifications each one's schedule draws on.</summary>
    public static readonly (string Name, int Minimum)[] Categories =
    [
        ("General", 1), ("DuckDash", 1), ("Rewards", 2), ("StarChestReward", 0), ("LevelChestReward", 0), ("DailyReward", 0),
        ("LivesRefilled", 1), ("BoosterBonanza", 3), ("Mins5Triggers", 3), ("StarRally", 4), ("WeeklyChallenge", 3),
    ];

    public string OutputFile => "Notifications.bin";

    public byte[] Build(string contentDirectory)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(contentDirectory, Source)));
        var root = doc.RootElement;
        var fbb = new FlatBufferBuilder(8192);
        // Runs parallel to Categories: offsets[i] belongs to Categories[i].
        var offsets = new Offset<GameData.NotificationCategory>[Categories.Length];
        for (int i = 0; i < Categories.Length; i++)
        {
            var (name, minimum) = Categories[i];
            // The property must exist even where the minimum is 0; in that case an empty object is
            // enough.
            if (!root.TryGetProperty(name, out var category)) throw new ContentException($"{Source}: no \"{name}\" category");
            offsets[i] = BuildCategory(fbb, name, category, minimum);
        }
        // From here until EndNotifications no string, vector or other table may be created, which
        // is why the loop above finishes first.
        GameData.Notifications.StartNotifications(fbb);
        // These indexes repeat the order of Categories, from 0 for General to 10 for
        // WeeklyChallenge. The offsets share one type, so reordering that array alone would put
        // texts in the wrong slots without a compile error.
        GameData.Notifications.AddGeneral(fbb, offsets[0]);
        GameData.Notifications.AddDuckDash(fbb, offsets[1]);
        GameData.Notifications.AddRewards(fbb, offsets[2]);
        GameData.Notifications.AddStarChestReward(fbb, offsets[3]);
        GameData.Notifications.AddLevelChestReward(fbb, offsets[4]);
        GameData.Notifications.AddDailyReward(fbb, offsets[5]);
        GameData.Notifications.AddLivesRefilled(fbb, offsets[6]);
        GameData.Notifications.AddBoosterBonanza(fbb, offsets[7]);
        GameData.Notifications.AddMins5Triggers(fbb, offsets[8]);
        GameData.Notifications.AddStarRally(fbb, offsets[9]);
        GameData.Notifications.AddWeeklyChallenge(fbb, offsets[10]);
        fbb.Finish(GameData.Notifications.EndNotifications(fbb).Value);
        return fbb.SizedByteArray();
    }

    private static Offset<GameData.NotificationCategory> BuildCategory(FlatBufferBuilder fbb, string name, JsonElement c, int minimum)
    {
        var items = new List<Offset<GameData.Notification>>();
        // A category without a list counts as having no notifications, and the minimum below
        // decides whether that is allowed.
        if (c.TryGetProperty("notifications", out var list))
        {
            foreach (var n in list.EnumerateArray())
            {
                // Missing, null and empty texts all become an empty string here, so a single
                // length check refuses the three cases.
                string title = Text(n, "title") ?? "", body = Text(n, "body") ?? "";
                if (title.Length == 0 || body.Length == 0) throw new ContentException($"{Source}: {name}: every notification needs a title and a body");
                // C# evaluates the arguments before the call, so the strings are complete by the
                // time CreateNotification opens its table.
                items.Add(GameData.Notification.CreateNotification(fbb, fbb.CreateString(title), fbb.CreateString(body),
                    OptionalString(fbb, n, "identifier"), Int(n, "priority", -1), OptionalString(fbb, n, "channel"),
                    OptionalString(fbb, n, "smallIcon"), OptionalString(fbb, n, "largeIcon"),
                    Bool(n, "pausedDuringSleep"), Bool(n, "onlyOnPrimeSlots"), Bool(n, "followsPerDayLimit")));
            }
        }
        // The error gives both numbers: a StarRally list with three entries fails against its
        // minimum of 4.
        if (items.Count < minimum) throw new ContentException($"{Source}: {name} needs at least {minimum} notifications, has {items.Count}");
        var identifier = OptionalString(fbb, c, "identifier");
        var channel = OptionalString(fbb, c, "channel");
        var small = OptionalString(fbb, c, "smallIcon");
        var large = OptionalString(fbb, c, "largeIcon");
        var vector = GameData.NotificationCategory.CreateNotificationsVector(fbb, items.ToArray());
        return GameData.NotificationCategory.CreateNotificationCategory(fbb, identifier, Int(c, "priority", -1), channel, small, large,
            vector, Bool(c, "pausedDuringSleep"), Bool(c, "onlyOnPrimeSlots"), Bool(c, "followsPerDayLimit"));
    }

    /// <summary>
    /// An absent property and a JSON null both give null, while a number or an object makes
    /// GetString throw InvalidOperationException.
    /// </summary>
    private static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() : null;

    /// <summary>
    /// An absent or empty text yields the zero offset, which FlatBuffers leaves out of the table,
    /// so a reader finds no string rather than an empty one.
    /// </summary>
    private static StringOffset OptionalString(FlatBufferBuilder fbb, JsonElement e, string name) =>
        Text(e, name) is { Length: > 0 } s ? fbb.CreateString(s) : default;

    private static int Int(JsonElement e, string name, int fallback) => e.TryGetProperty(name, out var v) ? v.GetInt32() : fallback;

    /// <summary>
    /// Absent means false. A present value must be a JSON true or false; anything else, null
    /// included, makes GetBoolean throw.
    /// </summary>
    private static bool Bool(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.GetBoolean();
}
