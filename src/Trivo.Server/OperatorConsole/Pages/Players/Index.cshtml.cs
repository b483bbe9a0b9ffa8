/*
 * A GET cleans the query text, picks the kind of search from By and asks the directory for one
 * page of results. Kind is kept beside the results, so the page can tell a search from the list of
 * recent players.
 */
namespace Trivo.Server.OperatorConsole.Pages.Players;

using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Trivo.Server.OperatorConsole.Players;

/// <summary>The player search: by name (prefix or exact), user id or device, a page at a time; the recently seen without a query.</summary>
public sealed class PlayersIndexModel(PlayerDirectory directory) : PageModel
{
    public const int PageSize = 25;

    [BindProperty(SupportsGet = true)] public string? Q { get; set; }

    [BindProperty(SupportsGet = true)] public string By { get; set; } = "prefix";

    [BindProperty(SupportsGet = true)] public string? After { get; set; }

    public PlayerSearch Kind { get; private set; }

    public PlayerResults Results { get; private set; } = new([], null);

    /// <summary>
    /// The values are what By carries and must match the switch in OnGetAsync; one that is added
    /// only here would search by name prefix, as the default arm does.
    /// </summary>
    public static readonly IReadOnlyList<(string Value, string Label)> Kinds =
    [
        ("prefix", "Name starts with"),
        ("name", "Name is"),
        ("user", "User id"),
        ("device", "Device id"),
    ];

    public async Task OnGetAsync()
    {
        string q = (Q ?? "").Trim();
        if (q.Length > 128) q = q[..128];
        // Blank text wins over By, so choosing "device" without typing anything still lists recent
        // players.
        Kind = q.Length == 0 ? PlayerSearch.Recent : By switch
        {
            "name" => PlayerSearch.NameExact,
            "user" => PlayerSearch.UserId,
            "device" => PlayerSearch.Device,
            _ => PlayerSearch.NamePrefix,
        };
        Results = await directory.SearchAsync(Kind, q, string.IsNullOrEmpty(After) ? null : After, PageSize, HttpContext.RequestAborted);
    }
}
