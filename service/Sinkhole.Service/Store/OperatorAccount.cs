namespace Sinkhole.Service.Store;

/// <summary>
/// An operator's account as the store keeps it. The password is never kept, only its hash (ASP.NET Core's
/// PasswordHasher format); check a password with <see cref="IServiceStore.VerifyPassword"/>.
/// <see cref="MustChangePassword"/> is set for the one-time password of the first account: the console should ask
/// for a new password before anything else.
/// </summary>
public sealed record OperatorAccount(string Name, OperatorRole Role, string PasswordHash, bool MustChangePassword, DateTimeOffset Created);
