/*
 * A POST hands the name, password and remote address to Operators, whose outcome decides the
 * answer: a session, an audit entry and a redirect; a 429 with the time to wait; or a 401 with the
 * fixed refusal text. A GET shows the form, or sends an operator who is already signed in straight
 * on.
 */
namespace Trivo.Server.OperatorConsole.Pages;

using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

/// <summary>
/// The sign-in form. A refusal says the same whatever was wrong; a name or address that keeps failing
/// is asked to wait before its next try is looked at.
/// </summary>
public sealed class SignInModel(Operators operators, OperatorAudit audit) : PageModel
{
    [BindProperty] public string Name { get; set; } = "";
    [BindProperty] public string Password { get; set; } = "";
    [BindProperty(SupportsGet = true)] public string? ReturnUrl { get; set; }

    public string? Message { get; private set; }

    public IActionResult OnGet() => User.Identity?.IsAuthenticated == true ? LocalRedirect(Destination()) : Page();

    public async Task<IActionResult> OnPostAsync()
    {
        string address = HttpContext.Connection.RemoteIpAddress?.ToString() ?? "";
        // Model binding turns an empty form field into null even though the properties are not
        // nullable, hence the fallbacks.
        var (outcome, op, wait) = await operators.SignInAsync(Name ?? "", Password ?? "", address, HttpContext.RequestAborted);
        // Cleared once it has been used, so the model no longer holds it when the form is rendered
        // again.
        Password = "";
        switch (outcome)
        {
            case SignInOutcome.SignedIn:
                await ConsoleArea.SignInOperatorAsync(HttpContext, op!);
                await audit.RecordAsync(op!.Name, "sign-in", op.Name, "", "from " + address);
                return LocalRedirect(Destination());
            case SignInOutcome.Wait:
                // Rounded up, since a shorter figure would invite a try too early: a wait of 2.1 s
                // is given as 3.
                int seconds = (int)Math.Ceiling(wait.TotalSeconds);
                Response.StatusCode = StatusCodes.Status429TooManyRequests;
                Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                Message = $"Too many tries. Wait {seconds} s and try again.";
                return Page();
            default:
                Response.StatusCode = StatusCodes.Status401Unauthorized;
                Message = Operators.RefusedText;
                return Page();
        }
    }

    /// <summary>
    /// LocalRedirect throws on a URL that is not local, so ReturnUrl is checked first. The slash
    /// after PathBase keeps out paths that merely begin with the same letters; anything that fails
    /// goes to the status page.
    /// </summary>
    private string Destination() => ReturnUrl is { Length: > 0 } url && Url.IsLocalUrl(url) && url.StartsWith(ConsoleArea.PathBase + "/", StringComparison.Ordinal)
        ? url
        : Url.Page("/Status")!;
}
