/*
 * Shows one player on GET and carries out an operator's action on POST. Each POST handler passes
 * the signed-in operator's name and the player's id to PlayerActions, then ends in Done, which
 * stores the outcome in TempData and redirects to the GET. That GET reads the player again and so
 * shows the state after the change.
 */
namespace Trivo.Server.OperatorConsole.Pages.Players;

using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Trivo.Server.OperatorConsole.Players;

/// <summary>One player: the summary, devices, cohort, rally standing and recent events, and the three actions.</summary>
public sealed class PlayerModel(PlayerPages pages, PlayerActions actions) : PageModel
{
    [BindProperty(SupportsGet = true)] public string Id { get; set; } = "";

    /// <summary>The device whose revocation waits for the operator's confirmation.</summary>
    [BindProperty(SupportsGet = true)] public string? Revoke { get; set; }

    [BindProperty] public string? Device { get; set; }

    [BindProperty] public string? CohortName { get; set; }

    [BindProperty] public string? CohortId { get; set; }

    [BindProperty] public string?[] Files { get; set; } = new string?[PlayerActions.FeatureKinds];

    [TempData] public string? Outcome { get; set; }

    [TempData] public bool OutcomeDone { get; set; }

    public PlayerDetails? Player { get; private set; }

    /// <summary>
    /// The order is the one PlaceInCohortAsync expects its ids in, and the length has to equal
    /// PlayerActions.FeatureKinds.
    /// </summary>
    public static readonly string[] FileKinds = ["Levels", "Interstitial ads", "Rewarded ads", "Endless sale", "Skill categories"];

    public async Task<IActionResult> OnGetAsync()
    {
        Player = await pages.ReadAsync(Id, HttpContext.RequestAborted);
        if (Player == null) return NotFound();
        // A confirmation is kept only for the player's own device while it is not revoked yet; a
        // stale or foreign id in the query is dropped, and the page loads without it.
        if (Revoke != null && !Player.Devices.Any(d => d.DeviceId == Revoke && d.Own && d.Secret != SecretState.Revoked)) Revoke = null;
        return Page();
    }

    public async Task<IActionResult> OnPostSignOutAsync() =>
        Done(await actions.SignOutDeviceAsync(Operator, Id, Device ?? "", HttpContext.RequestAborted));

    public async Task<IActionResult> OnPostRevokeAsync() =>
        Done(await actions.RevokeDeviceAsync(Operator, Id, Device ?? "", HttpContext.RequestAborted));

    public async Task<IActionResult> OnPostCohortAsync()
    {
        var files = new List<int>();
        // Blank boxes are skipped, which loses their positions. That does no harm because
        // PlaceInCohortAsync takes none or all five ids: three filled boxes are refused, not
        // shifted to other kinds.
        foreach (var text in Files.Where(f => !string.IsNullOrWhiteSpace(f)))
        {
            // NumberStyles.None takes digits only, so "-1", "+1" and " 7" are refused here, as is
            // a number too large for an int.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int f)) return Done(new ActionOutcome(false, $"'{text}' is not a configuration id."));
            files.Add(f);
        }
        // A blank id stays 0, which PlaceInCohortAsync accepts as a cohort id.
        int id = 0;
        if (!string.IsNullOrWhiteSpace(CohortId) && !int.TryParse(CohortId, NumberStyles.None, CultureInfo.InvariantCulture, out id))
            return Done(new ActionOutcome(false, $"'{CohortId}' is not a cohort id."));
        return Done(await actions.PlaceInCohortAsync(Operator, Id, id, CohortName ?? "", files, HttpContext.RequestAborted));
    }

    private string Operator => User.Identity?.Name ?? "";

    // After a change the page is loaded afresh, so a reload never sends it twice.
    private IActionResult Done(ActionOutcome outcome)
    {
        Outcome = outcome.Message;
        OutcomeDone = outcome.Done;
        return RedirectToPage("/Players/Player", new { id = Id });
    }
}
