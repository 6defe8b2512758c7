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

    /// <summary>Each field's fault (current, password, repeat), shown beside it.</summary>
    public FieldErrors Fields { get; } = new();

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
        Fields.Add("current", string.IsNullOrEmpty(current) ? "the current password is wrong" : null);
        Fields.Add("password", StoreRules.CheckPassword(password) ?? (password == current ? "the new password is the same as the current one" : null));
        Fields.Add("repeat", password != repeat ? "the two new passwords differ" : null);
        if (!Fields.Any)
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
            catch (StoreRefusedException e) when (e.Message.StartsWith("the current password", StringComparison.Ordinal))
            {
                Fields.Add("current", e.Message);
            }
            catch (StoreRefusedException e)
            {
                Error = FieldErrors.Sentence(e.Message);
            }
        }
        Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        return Page();
    }
}
