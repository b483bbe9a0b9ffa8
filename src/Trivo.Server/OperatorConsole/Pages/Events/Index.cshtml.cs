/*
 * A GET turns a span in days into a range of UTC dates, loads the event counts for it and, when a
 * user id is given, that player's details too. The results stay in properties for the page to
 * render.
 */
namespace Trivo.Server.OperatorConsole.Pages.Events;

using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Trivo.Server.OperatorConsole.Events;
using Trivo.Server.OperatorConsole.Players;

/// <summary>Events counted by kind per UTC day, as a chart and a table; one player's recent events on request.</summary>
public sealed class EventsIndexModel(EventCounts counts, PlayerPages pages, TimeProvider clock) : PageModel
{
    public static readonly int[] Spans = [7, 14, 30, 90];

    [BindProperty(SupportsGet = true)] public int Days { get; set; } = 14;

    [BindProperty(SupportsGet = true, Name = "user")] public string? UserId { get; set; }

    public IReadOnlyList<DateOnly> DayList { get; private set; } = [];

    public IReadOnlyList<DayCount> Counts { get; private set; } = [];

    public PlayerDetails? Player { get; private set; }

    public bool PlayerMissing { get; private set; }

    public async Task OnGetAsync()
    {
        // A span not listed falls back to 14, so the range stays bounded and Enumerable.Range
        // never gets a negative count.
        if (!Spans.Contains(Days)) Days = 14;
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        // Both ends count and today is one of them: with Days 7 on the 10th, from is the 4th and
        // DayList holds the 4th to the 10th.
        var from = today.AddDays(1 - Days);
        DayList = Enumerable.Range(0, Days).Select(from.AddDays).ToList();
        Counts = await counts.ByDayAsync(from, today, HttpContext.RequestAborted);
        string user = (UserId ?? "").Trim();
        if (user.Length > 0)
        {
            Player = await pages.ReadAsync(user.Length > 128 ? user[..128] : user, HttpContext.RequestAborted);
            PlayerMissing = Player == null;
        }
    }
}
