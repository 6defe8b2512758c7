using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>
/// Ends the session (a form post, so another site cannot sign an operator out with a link): in the store first, so
/// a copy of the cookie taken before is refused at every instance, then the browser's cookie.
/// </summary>
[ForAnyOperator]
public sealed class SignOutModel(IServiceStore store) : PageModel
{
    public IActionResult OnGet() => RedirectToPage("/Games");

    public async Task<IActionResult> OnPostAsync()
    {
        if (User.SessionId() is string session)
            await store.EndSession(session);
        await HttpContext.SignOutAsync(OperatorClaims.Scheme);
        return RedirectToPage("/SignIn");
    }
}
