using System.Globalization;
using System.Reflection;

namespace Sinkhole.Service;

/// <summary>The dev service's command line.</summary>
public sealed class ServiceOptions
{
    public const int DefaultPort = 5080;

    public const string Usage = """
        Usage: dotnet run --project service/Sinkhole.Service -- [options]
          --port N          port on 127.0.0.1 (default 5080; 0 picks a free one)
          --content DIR     the content folder (default: service/Content of the repository)
          --help            show this text
        """;

    /// <summary>Port on 127.0.0.1; 0 lets the system pick.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>The folder the replies are read from, at every request.</summary>
    public string ContentFolder { get; set; } = DefaultContentFolder();

    public bool ShowHelp { get; set; }

    /// <summary>Receives each request's log line as well (tests).</summary>
    public Action<string>? RequestLogged { get; set; }

    public static bool TryParse(IReadOnlyList<string> args, out ServiceOptions options, out string error)
    {
        options = new ServiceOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                case "--port":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                    {
                        error = "--port needs a port number from 0 to 65535";
                        return false;
                    }
                    options.Port = port;
                    i++;
                    break;
                case "--content":
                    if (i + 1 >= args.Count || !Directory.Exists(args[i + 1]))
                    {
                        error = "--content needs an existing folder";
                        return false;
                    }
                    options.ContentFolder = Path.GetFullPath(args[++i]);
                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return false;
            }
        }
        return true;
    }

    private static string DefaultContentFolder()
    {
        string? baked = typeof(ServiceOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ContentFolder")?.Value;
        return baked ?? Path.Combine(AppContext.BaseDirectory, "Content");
    }
}
