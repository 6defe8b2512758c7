/*
 * Turns a command line and one line of standard input into a new operator account, and reports the
 * outcome as an exit code. Run sorts the arguments first, then has ServiceOptions parse the store
 * options, and reads the password only once both have passed. The store is opened last, after the
 * name and password checks. Code 2 means a bad command line, 1 a refused name, password or
 * account, and 0 an added operator.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// "add-operator NAME --role admin|editor|viewer [--data DIR] [--database CONN]": adds an account with the password read
/// from standard input (its first line), for scripts and tests; nothing secret goes on the command line.
/// </summary>
public static class AddOperatorCommand
{
    public const string Name = "add-operator";

    public static async Task<int> Run(IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter error)
    {
        string? name = null;
        OperatorRole? role = null;
        var storeArgs = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // The guard parses the value before the index moves, so a missing or unknown role
                // falls to the next case. A repeated --role overrides the earlier one.
                case "--role" when i + 1 < args.Count && OperatorConsole.OperatorClaims.ParseRole(args[i + 1]) is not null:
                    role = OperatorConsole.OperatorClaims.ParseRole(args[++i]);
                    break;
                case "--role":
                    error.WriteLine("sinkhole-service: --role needs admin, editor or viewer");
                    return 2;
                // Collected with their values for ServiceOptions to judge; one that comes last,
                // without a value, ends in the default case.
                case "--data" or "--database" or "--content" when i + 1 < args.Count:
                    storeArgs.Add(args[i]);
                    storeArgs.Add(args[++i]);
                    break;
                // Only the first bare word is the name; a second one is refused as unexpected.
                case var word when name is null && !word.StartsWith('-'):
                    name = word;
                    break;
                default:
                    error.WriteLine($"sinkhole-service: add-operator: unexpected '{args[i]}'");
                    error.WriteLine("Usage: add-operator NAME --role admin|editor|viewer [--data DIR] [--database CONN]  (password on standard input)");
                    return 2;
            }
        }
        if (name is null || role is null)
        {
            error.WriteLine("Usage: add-operator NAME --role admin|editor|viewer [--data DIR] [--database CONN]  (password on standard input)");
            return 2;
        }
        if (!ServiceOptions.TryParse(storeArgs, out ServiceOptions options, out string problem))
        {
            error.WriteLine($"sinkhole-service: {problem}");
            return 2;
        }
        string? fault = StoreRules.CheckOperatorName(name);
        string? password = await ReadPassword(input);
        // A name fault is kept over a password fault. A null password always leaves a fault, so
        // the password! below is never null.
        fault ??= password is null ? $"a password is at most {StoreRules.MaxPasswordLength} characters" : StoreRules.CheckPassword(password);
        if (fault is not null)
        {
            error.WriteLine($"sinkhole-service: {fault}");
            return 1;
        }
        try
        {
            await using SqlStore store = await ServiceStores.Open(options.DataFolder, options.Database, options.ContentFolder, NullLogger.Instance);
            await store.AddOperator(name, role.Value, password!, "command line");
            output.WriteLine($"operator {name} added ({role.Value.ToString().ToLowerInvariant()}) in {store.Describe()}");
            return 0;
        }
        catch (StoreRefusedException refused)
        {
            error.WriteLine($"sinkhole-service: {refused.Message}");
            return 1;
        }
    }

    /// <summary>The first line of the input, or null when it runs past the longest password (read no further: the input may be endless).</summary>
    private static async Task<string?> ReadPassword(TextReader input)
    {
        var line = new System.Text.StringBuilder();
        var buffer = new char[1];
        while (await input.ReadAsync(buffer.AsMemory()) == 1 && buffer[0] != '\n')
        {
            // The character past MaxPasswordLength + 1 gives up; a line of exactly that length
            // without a '\r' is left to CheckPassword.
            if (line.Length == StoreRules.MaxPasswordLength + 1) // room for a '\r' before the end of the line
                return null;
            line.Append(buffer[0]);
        }
        // Empty input gives an empty string, not null.
        return line.ToString().TrimEnd('\r');
    }
}
