/*
 * Turns the command line into options and runs the game with them; the game's return value becomes
 * the process's exit code.
 */
using Sinkhole.App;

namespace Sinkhole;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out GameOptions options, out string error))
        {
            Console.Error.WriteLine($"sinkhole: {error}");
            Console.Error.WriteLine("Try --help for the list of options.");
            // Bad arguments exit with 2, help with 0.
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return GameApp.Run(options);
    }
}
