using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>Ends the session (a form post, so another site cannot sign an operator out with a link).</summary>
[ForAnyOperator]
public sealed class SignOutModel : PageModel
{
    public IActionResult OnGet() => RedirectToPage("/Games");

    public async Task<IActionResult> OnPostAsync()
    {
        await HttpContext.SignOutAsync(OperatorClaims.Scheme);
        return RedirectToPage("/SignIn");
    }
}
