namespace Trivo.Server.OperatorConsole.Pages.Rally;

using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Trivo.Server.OperatorConsole.Rally;

/// <summary>One rally group's standings: players linked to their pages, practice rivals marked; final places once ranked.</summary>
public sealed class RallyGroupModel(RallyBoard board) : PageModel
{
    [BindProperty(SupportsGet = true)] public long Group { get; set; }

    public RallyGroupLine? Line { get; private set; }

    public IReadOnlyList<RallyStanding> Standings { get; private set; } = [];

    public async Task<IActionResult> OnGetAsync()
    {
        Line = await board.GroupAsync(Group, HttpContext.RequestAborted);
        if (Line == null) return NotFound();
        Standings = await board.StandingsAsync(Line, HttpContext.RequestAborted);
        return Page();
    }
}
