/*
 * Signing out takes a POST; a GET changes nothing. The handler notes the operator's name, ends the
 * session, records the sign-out and then redirects to the sign-in page.
 */
namespace Trivo.Server.OperatorConsole.Pages;

using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

/// <summary>Ends the operator's session on this browser.</summary>
public sealed class SignOutModel(OperatorAudit audit) : PageModel
{
    public void OnGet()
    {
    }

    public async Task<IActionResult> OnPostAsync()
    {
        string name = User.Identity?.Name ?? "";
        await HttpContext.SignOutAsync(ConsoleArea.Scheme);
        await audit.RecordAsync(name, "sign-out", name, "", "");
        return RedirectToPage("/SignIn");
    }
}
