namespace Trivo.Game.Ui.MainMenu;

using System.Globalization;

/// <summary>The countdown texts of the main menu.</summary>
public static class MenuTimeText
{
    /// <summary>"45s" up to a minute, "59:05" up to an hour (an hour itself is "60:00"), then "1:02:03".</summary>
    public static string Format(long t)
    {
        var inv = CultureInfo.InvariantCulture;
        if (t < 0) t = 0;
        if (t <= 60) return string.Create(inv, $"{t}s");
        if (t <= 3600) return string.Create(inv, $"{t / 60}:{t % 60:D2}");
        return string.Create(inv, $"{t / 3600}:{t % 3600 / 60:D2}:{t % 60:D2}");
    }

    /// <summary>Time left until the next local midnight, as "5h 07m".</summary>
    public static string UntilMidnight(DateTime localNow)
    {
        var left = localNow.Date.AddDays(1) - localNow;
        int minutes = (int)Math.Ceiling(left.TotalMinutes);
        if (minutes >= 24 * 60) minutes = 24 * 60 - 1;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes / 60}h {minutes % 60:D2}m");
    }
}
