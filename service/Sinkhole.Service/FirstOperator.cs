using System.Security.Cryptography;
using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// A store without any operator gets one account, "admin" (an admin: values and accounts), with a random one-time password shown once
/// on the terminal; the console asks for a new password at its first sign-in. There is no built-in password.
/// </summary>
public static class FirstOperator
{
    public const string Name = "admin";

    private const string Alphabet = "abcdefghijkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static async Task EnsureOne(IServiceStore store, string consoleAddress, Action<string> show)
    {
        if ((await store.Operators()).Count > 0)
            return;
        string password = RandomNumberGenerator.GetString(Alphabet, 20);
        try
        {
            await store.AddOperator(Name, OperatorRole.Admin, password, "first start", mustChangePassword: true);
        }
        catch (StoreRefusedException)
        {
            return; // another instance on the same database made it first, and showed its own
        }
        show($"First sign-in: {consoleAddress} as \"{Name}\" with the one-time password {password} (it must be changed at once; it is shown only now).");
    }
}
