namespace Trivo.Game.Live.EcoDots;

using System.Globalization;
using Trivo.Engine.Core;
using Trivo.Game.Profile;

/// <summary>
/// When the partner last failed a kept choice. The certificate popup comes back for that choice at
/// most once a calendar day, not at every visit to the menu while the partner cannot be reached, and
/// the player hears of the failure once.
/// </summary>
public static class EcoRetry
{
    /// <summary>Unix seconds of the last failed try.</summary>
    public const string LastFailureKey = "TRVO_ECO_DOTS_LAST_FAILURE";

    /// <summary>A choice (or a registration whose certificate is still to come) waits for the partner.</summary>
    public static bool IsWaiting(EcoDotsData d) => d.PendingAllocation != 0 || d.CertificateImageUrl.Length > 0;

    /// <summary>The popup may open: nothing waits, or the last failed try was on another day.</summary>
    public static bool MayOpen(EcoDotsData d) => !IsWaiting(d) || LastFailure() is not { } last || UnixTime.LocalDaysSince(last) != 0;

    /// <summary>Whether the player was already told of a failed try.</summary>
    public static bool WasTold => LastFailure() != null;

    /// <summary>A try failed now; true when this is the first failure, so the player should be told.</summary>
    public static bool RecordFailure()
    {
        bool first = !WasTold;
        App.Prefs.SetString(LastFailureKey, UnixTime.Now().ToString(CultureInfo.InvariantCulture));
        return first;
    }

    private static ulong? LastFailure() =>
        ulong.TryParse(App.Prefs.GetString(LastFailureKey), NumberStyles.None, CultureInfo.InvariantCulture, out var t) ? t : null;
}
