/*
 * A GET gathers three things from the board: the running and upcoming rallies, one page of groups
 * for the rally shown, and one page of past rallies. The two lists page separately, After being
 * the cursor for groups and Before the one for past rallies. The static helpers turn times,
 * durations and keys into text.
 */
namespace Trivo.Server.OperatorConsole.Pages.Rally;

using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Trivo.Server.OperatorConsole.Rally;
using Trivo.Server.RankedEvents;

/// <summary>The Star Rally: the running rally and the next ones, a rally's groups, and the rallies played before, each paged.</summary>
public sealed class RallyIndexModel(RallyBoard board) : PageModel
{
    public const int PageSize = 25;

    /// <summary>The start of the rally whose groups are listed (a past one); the running one when not given.</summary>
    [BindProperty(SupportsGet = true, Name = "rally")] public long? RallyStart { get; set; }

    [BindProperty(SupportsGet = true)] public string? After { get; set; }

    [BindProperty(SupportsGet = true)] public string? Before { get; set; }

    public Rally? Running { get; private set; }

    public IReadOnlyList<Rally> Upcoming { get; private set; } = [];

    public long? Shown { get; private set; }

    /// <summary>
    /// Unix seconds, like the other rally times here; it stays 0 when no rally is shown.
    /// </summary>
    public long ShownEnd { get; private set; }

    public Page<RallyGroupLine> Groups { get; private set; } = new([], null);

    public Page<PastRally> Past { get; private set; } = new([], null);

    public long Now { get; private set; }

    public async Task OnGetAsync()
    {
        var ct = HttpContext.RequestAborted;
        Now = board.NowSeconds;
        Running = board.Running;
        Upcoming = board.Upcoming(5);
        // A start given in the query wins over the running rally. With neither, Shown is null and
        // Groups keeps its empty page, but past rallies are still loaded.
        Shown = RallyStart ?? Running?.Start;
        if (Shown is long start)
        {
            Groups = await board.GroupsAsync(start, After, PageSize, ct);
            ShownEnd = Groups.Rows.Count > 0 ? Groups.Rows[0].RallyEnd : Running?.End ?? 0;
        }
        Past = await board.PastRalliesAsync(Before, PageSize, ct);
    }

    public static string Time(long unixSeconds) => ConsoleNavigation.Time(DateTimeOffset.FromUnixTimeSeconds(unixSeconds));

    public static string Span(long seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        // Shows the two largest units and drops the rest: 93600 s gives "1 d 2 h", 5400 s gives "1
        // h 30 min", and 59 s or anything negative gives "0 min".
        return t.TotalDays >= 1 ? $"{(int)t.TotalDays} d {t.Hours} h" : t.TotalHours >= 1 ? $"{(int)t.TotalHours} h {t.Minutes} min" : $"{t.Minutes} min";
    }

    /// <summary>
    /// The invariant culture keeps the text the same whatever culture the server runs under.
    /// </summary>
    public static string Key(long v) => v.ToString(CultureInfo.InvariantCulture);
}
