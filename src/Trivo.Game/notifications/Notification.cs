namespace Trivo.Game.Notifications;

using FB = GameData;

/// <summary>
/// One resolved notification request: the texts of one entry of a category, with the identifier,
/// channel, icons, priority and flags taken from the entry where it sets them and from the category
/// otherwise.
/// </summary>
public sealed class Notification
{
    public const string DefaultSmallIcon = "icon_0";
    public const string DefaultLargeIcon = "icon_1";

    public string Title { get; set; } = "";
    public string Body { get; set; } = "";
    /// <summary>The intent data handed back when the player opens the game from it.</summary>
    public string Identifier { get; set; } = "";
    public int Priority { get; set; } = -1;
    public string Channel { get; set; } = "";
    public string SmallIcon { get; set; } = DefaultSmallIcon;
    public string LargeIcon { get; set; } = DefaultLargeIcon;
    public bool PausedDuringSleep { get; set; }
    public bool OnlyOnPrimeSlots { get; set; }
    public bool FollowsPerDayLimit { get; set; }

    /// <summary>Entry <paramref name="index"/> of <paramref name="category"/>; throws when the category has no such entry.</summary>
    public static Notification From(FB.NotificationCategory category, int index)
    {
        if (index < 0 || index >= category.NotificationsLength)
            throw new ArgumentOutOfRangeException(nameof(index), "the category has no notification " + index);
        var n = category.Notifications(index)!.Value;
        string small = Pick(n.SmallIcon, category.SmallIcon);
        string large = Pick(n.LargeIcon, category.LargeIcon);
        if (small.Length == 0 && large.Length == 0)
        {
            small = DefaultSmallIcon;
            large = DefaultLargeIcon;
        }
        return new Notification
        {
            Title = n.Title ?? "",
            Body = n.Body ?? "",
            Identifier = Pick(n.Identifier, category.Identifier),
            Channel = Pick(n.Channel, category.Channel),
            SmallIcon = small,
            LargeIcon = large,
            Priority = n.Priority != -1 ? n.Priority : category.Priority,
            PausedDuringSleep = n.PausedDuringSleep || category.PausedDuringSleep,
            OnlyOnPrimeSlots = n.OnlyOnPrimeSlots || category.OnlyOnPrimeSlots,
            FollowsPerDayLimit = n.FollowsPerDayLimit || category.FollowsPerDayLimit,
        };
    }

    private static string Pick(string? own, string? fallback) => !string.IsNullOrEmpty(own) ? own : fallback ?? "";
}
