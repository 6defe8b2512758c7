/*
 * Lists the operators' accounts and applies three changes to them, each post handler handing Act a
 * lambda that does the checks and the store call. The lambda returns a sentence when it refuses
 * and null otherwise, while faults of a single input go to Fields. Act reads both: with neither
 * set it redirects with a done word that OnGetAsync turns into a notice, else it shows the page
 * again with status 422.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>The operators' accounts: an admin adds one, changes a role or removes one (never their own).</summary>
[ForAdmins]
public sealed class OperatorsModel(IServiceStore store) : PageModel
{
    public IReadOnlyList<OperatorAccount> Accounts { get; private set; } = [];

    public string? Notice { get; private set; }

    public string? Error { get; private set; }

    /// <summary>
    /// Filled by the add handler before its checks, so a refused form can show the trimmed name
    /// again; the password is not kept.
    /// </summary>
    public string NewName { get; private set; } = "";

    /// <summary>The add form's faults, each beside its field (name, password).</summary>
    public FieldErrors Fields { get; } = new();

    public async Task OnGetAsync(string? done)
    {
        await Load();
        Notice = done switch
        {
            "added" => "Added the operator. Give them their password by a safe way; they choose their own at their first sign-in.",
            "role" => "Changed the role.",
            "removed" => "Removed the operator; their sessions end at their next request.",
            _ => null,
        };
    }

    public Task<IActionResult> OnPostAddAsync(string? name, string? role, string? password) => Act("added", async () =>
    {
        NewName = name?.Trim() ?? "";
        Fields.Add("name", StoreRules.CheckOperatorName(NewName));
        Fields.Add("password", StoreRules.CheckPassword(password));
        // The name and password faults are recorded by now, so a bad role shows together with them
        // instead of hiding them.
        if (OperatorClaims.ParseRole(role) is not OperatorRole r)
            return "choose admin, editor or viewer";
        // Null does not mean success here: Act also looks at Fields.Any and answers 422 without a
        // redirect.
        if (Fields.Any)
            return null;
        // A password someone else chose is known to two people: its owner replaces it at the first sign-in.
        await store.AddOperator(NewName, r, password!, User.OperatorName(), mustChangePassword: true);
        return null;
    });

    public Task<IActionResult> OnPostRoleAsync(string? name, string? role) => Act("role", async () =>
    {
        if (name == User.OperatorName())
            return "you cannot change your own role";
        if (name is null || OperatorClaims.ParseRole(role) is not OperatorRole r)
            return "choose admin, editor or viewer";
        await store.SetRole(name, r, User.OperatorName());
        return null;
    });

    public Task<IActionResult> OnPostRemoveAsync(string? name) => Act("removed", async () =>
    {
        if (name is null || name == User.OperatorName())
            return "you cannot remove your own account";
        await store.RemoveOperator(name, User.OperatorName());
        return null;
    });

    private async Task<IActionResult> Act(string done, Func<Task<string?>> act)
    {
        string? error;
        try
        {
            error = await act();
        }
        catch (StoreRefusedException e)
        {
            // The store's refusals join the path of the lambda's own sentences; an exception of
            // another type is not caught.
            error = e.Message;
        }
        // Redirecting after the change means that a reload of the resulting page repeats a GET and
        // not the post.
        if (error is null && !Fields.Any)
            return RedirectToPage(new { done });
        // A post starts with an empty Accounts, so the list must be read before the page is shown
        // again.
        await Load();
        Error = error is null ? null : FieldErrors.Sentence(error);
        Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        return Page();
    }

    private async Task Load() => Accounts = await store.Operators();
}
