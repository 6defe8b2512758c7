using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.AspNetCore.RateLimiting;
using Sinkhole.SafeText;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>Signs an operator in with name and password; the attempts are rate-limited per client address.</summary>
[ForAnyOperator]
[EnableRateLimiting(SignInLimit.Policy)]
public sealed class SignInModel(IServiceStore store, ConsoleOptions options, ILogger<SignInModel> log) : PageModel
{
    public string Name { get; private set; } = "";

    public string ReturnUrl { get; private set; } = "";

    public string? Error { get; private set; }

    public bool Ended { get; private set; }

    public IActionResult OnGet(string? returnUrl, string? ended)
    {
        ReturnUrl = LocalTarget(returnUrl);
        if (User.Identity?.IsAuthenticated == true)
            return LocalRedirect(ReturnUrl);
        Ended = ended == "1";
        return Page();
    }

    public async Task<IActionResult> OnPostAsync(string? name, string? password, string? returnUrl)
    {
        Name = name ?? "";
        ReturnUrl = LocalTarget(returnUrl);
        OperatorAccount? account = string.IsNullOrEmpty(name) || string.IsNullOrEmpty(password) ? null : await store.VerifyPassword(name, password);
        if (account is null)
        {
            // The name is the operator's own typing; it goes to the log only in a form that cannot forge a line.
            log.LogWarning("console: failed sign-in for \"{Name}\" from {Address}", LogSafe.Clean(Name), HttpContext.Connection.RemoteIpAddress);
            Error = "Wrong name or password.";
            Response.StatusCode = StatusCodes.Status401Unauthorized;
            return Page();
        }
        string session = await store.StartSession(account.Name);
        await HttpContext.SignInAsync(OperatorClaims.Scheme, OperatorClaims.For(account, options.Clock.GetUtcNow(), session));
        log.LogInformation("console: {Name} signed in ({Role})", account.Name, OperatorClaims.RoleName(account.Role));
        return LocalRedirect(account.MustChangePassword ? ConsoleSetup.Root + "/password" : ReturnUrl);
    }

    /// <summary>
    /// Only a page of the console itself; anything else (another site, "//host") goes to the games. A character
    /// outside printable ASCII (which a Location header cannot carry) is sent percent-encoded, as a browser would.
    /// </summary>
    internal static string LocalTarget(string? url) =>
        url is not null && url.StartsWith(ConsoleSetup.Root + "/", StringComparison.Ordinal) && !url.StartsWith("//", StringComparison.Ordinal)
            && !url.Contains('\\', StringComparison.Ordinal) && !url.Any(StoreRules.IsControlOrFormat) && !url.Any(char.IsSurrogate)
            ? AsciiOnly(url) : ConsoleSetup.Root + "/games";

    private static string AsciiOnly(string url)
    {
        if (url.All(c => c is > ' ' and < '\u007F'))
            return url;
        var text = new System.Text.StringBuilder(url.Length * 3);
        foreach (char c in url)
        {
            if (c is > ' ' and < '\u007F')
                text.Append(c);
            else
                text.Append(Uri.EscapeDataString(c.ToString()));
        }
        return text.ToString();
    }
}
