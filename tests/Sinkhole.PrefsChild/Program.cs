using System.Globalization;
using Sinkhole.Platform.Storage;

namespace Sinkhole.PrefsChild;

/// <summary>
/// Helper process for the settings tests.
/// <c>write DIR</c>: opens the settings in DIR and saves an ever larger "counter" (with its matching "echo" text in
/// the same save) until killed, printing "writing N" before the first save and "done N" after each one.
/// <c>lock DIR</c>: takes the instance lock on DIR, prints "locked", and holds it until standard input closes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Sinkhole.PrefsChild write|lock DIR");
            return 2;
        }
        return args[0] switch
        {
            "write" => WriteForever(args[1]),
            "lock" => HoldLock(args[1]),
            _ => 2,
        };
    }

    private static int WriteForever(string directory)
    {
        Prefs.OpenDirectory(directory);
        int counter = Prefs.GetInt("counter");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"writing {counter}"));
        while (true)
        {
            counter++;
            using (Prefs.BeginBatch())
            {
                Prefs.SetInt("counter", counter);
                Prefs.SetString("echo", EchoText.For(counter));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done {counter}"));
        }
    }

    private static int HoldLock(string directory)
    {
        if (!InstanceLock.TryAcquire(directory, out InstanceLock? held, out string message))
        {
            Console.WriteLine(message);
            return 1;
        }
        using (held)
        {
            Console.WriteLine("locked");
            Console.In.ReadToEnd();
        }
        return 0;
    }
}
