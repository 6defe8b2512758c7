using System.Security.Claims;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>What the session cookie says about its operator: the name, the role, and when the session began.</summary>
public static class OperatorClaims
{
    public const string Scheme = "SinkholeConsole";
    public const string EditorRole = "editor";
    public const string ViewerRole = "viewer";
    public const string AdminRole = "admin";
    public const string SignedInAt = "signed-in-at";
    public const string PasswordStamp = "password-stamp";
    public const string Session = "session";

    public static string RoleName(OperatorRole role) => role switch
    {
        OperatorRole.Admin => AdminRole,
        OperatorRole.Editor => EditorRole,
        _ => ViewerRole,
    };

    public static OperatorRole? ParseRole(string? role) => role switch
    {
        AdminRole => OperatorRole.Admin,
        EditorRole => OperatorRole.Editor,
        ViewerRole => OperatorRole.Viewer,
        _ => null,
    };

    /// <summary>The cookie's claims; <paramref name="session"/> is the store's id of the session (<see cref="IServiceStore.StartSession"/>).</summary>
    public static ClaimsPrincipal For(OperatorAccount account, DateTimeOffset now, string session)
    {
        var identity = new ClaimsIdentity(
        [
            new Claim(ClaimTypes.Name, account.Name),
            new Claim(ClaimTypes.Role, RoleName(account.Role)),
            new Claim(SignedInAt, now.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new Claim(PasswordStamp, Stamp(account)),
            new Claim(Session, session),
        ], Scheme);
        return new ClaimsPrincipal(identity);
    }

    /// <summary>
    /// A short digest of the account's password hash: a session carries the one of its sign-in, so a new password
    /// ends every session signed in with the old one.
    /// </summary>
    public static string Stamp(OperatorAccount account) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(account.PasswordHash)))[..16];

    /// <summary>Whether the operator may change values (an editor or an admin).</summary>
    public static bool IsEditor(this ClaimsPrincipal user) => user.IsInRole(EditorRole) || user.IsInRole(AdminRole);

    /// <summary>Whether the operator may manage the accounts and their roles.</summary>
    public static bool IsAdmin(this ClaimsPrincipal user) => user.IsInRole(AdminRole);

    /// <summary>The signed-in operator's name, as the change history records it.</summary>
    public static string OperatorName(this ClaimsPrincipal user) => user.Identity?.Name ?? "";

    public static string? SessionId(this ClaimsPrincipal user) => user.FindFirstValue(Session);

    public static DateTimeOffset? SessionStart(this ClaimsPrincipal user) =>
        long.TryParse(user.FindFirstValue(SignedInAt), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long s)
            ? DateTimeOffset.FromUnixTimeSeconds(s) : null;
}
