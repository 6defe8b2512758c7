using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>An operator sets a new password; the first account must, before anything else, replace its one-time password.</summary>
[ForAnyOperator]
public sealed class PasswordModel(IServiceStore store, ConsoleOptions options) : PageModel
{
    public bool MustChange { get; private set; }

    public string? Error { get; private set; }

    public bool Done { get; private set; }

    public async Task OnGetAsync(string? done)
    {
        MustChange = (await store.FindOperator(User.OperatorName()))?.MustChangePassword ?? false;
        Done = done == "1";
    }

    public async Task<IActionResult> OnPostAsync(string? current, string? password, string? repeat)
    {
        string name = User.OperatorName();
        MustChange = (await store.FindOperator(name))?.MustChangePassword ?? false;
        Error = string.IsNullOrEmpty(current) ? "The current password is wrong."
            : password != repeat ? "The two new passwords differ."
            : password == current ? "The new password is the same as the current one."
            : StoreRules.CheckPassword(password) is string weak ? GamesModel.Sentence(weak)
            : null;
        if (Error is null)
        {
            try
            {
                // Checked and set in one write: of two changes at once, the second finds the first's password.
                await store.ChangePassword(name, current!, password!);
                // A new password ends every session of the old one; this one goes on, as a new session.
                if (await store.FindOperator(name) is OperatorAccount account)
                    await HttpContext.SignInAsync(OperatorClaims.Scheme,
                        OperatorClaims.For(account, User.SessionStart() ?? options.Clock.GetUtcNow(), await store.StartSession(name)));
                return RedirectToPage(new { done = "1" });
            }
            catch (StoreRefusedException e)
            {
                Error = GamesModel.Sentence(e.Message);
            }
        }
        Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        return Page();
    }
}
