/*
 * Turns the service's arguments into one settings object, starting from defaults that suit a local
 * run: loopback, a data folder under the user's home and the content folder recorded in the
 * assembly. TryParse walks the arguments in name and value pairs and stops at the first one it
 * cannot accept, leaving a message for the caller to print. The small helpers check ports and
 * addresses and work out the default folders. Settings without a command-line option, such as the
 * callbacks, are set in code through the properties.
 */
using System.Globalization;
using System.Net;
using System.Reflection;

namespace Sinkhole.Service;

/// <summary>The service's command line (the options of the service itself; the commands have their own).</summary>
public sealed class ServiceOptions
{
    /// <summary>
    /// The usage text spells this number out twice, so change both together.
    /// </summary>
    public const int DefaultPort = 5080;

    public const string Usage = """
        Usage: dotnet run --project service/Sinkhole.Service -- [options]
          --port N            port (default 5080; 0 picks a free one)
          --listen ADDR:PORT  address and port to listen on (default 127.0.0.1:5080); behind a reverse proxy
                              that holds TLS, for a deployment
          --data DIR          the data folder: the database and the videos (default: $XDG_DATA_HOME/sinkhole-service,
                              or ~/.local/share/sinkhole-service)
          --database CONN     keep the data in PostgreSQL ("Host=...;Database=...;Username=...") instead of the
                              data folder's SQLite file; the videos' files stay in the data folder
          --content DIR       what a new store imports at its first start (default: service/Content of the repository)
          --game PATH         the game that proves shared stages (a build's Sinkhole.dll or a release's sinkhole
                              launcher); without it shared stages wait, not proven
          --proofs N          shared stages proven at once on this instance, 1 or 2 (default 1)
          --help              show this text
        Commands:
          add-operator NAME --role editor|viewer [--data DIR] [--database CONN]   password from standard input
          publish [--data DIR] [--database CONN] --out SITE [--nginx-port N]       static files and SITE/nginx.conf
        """;

    /// <summary>The address the service listens on; loopback unless a deployment says otherwise.</summary>
    public IPAddress Address { get; set; } = IPAddress.Loopback;

    /// <summary>Port; 0 lets the system pick.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>The data folder: the SQLite database and the videos' files.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>A PostgreSQL connection string, or null for the data folder's SQLite file.</summary>
    public string? Database { get; set; }

    /// <summary>The folder a new store imports at its first start.</summary>
    public string ContentFolder { get; set; } = DefaultContentFolder();

    /// <summary>How the operator console behaves (sessions, sign-in limits, uploads).</summary>
    public OperatorConsole.ConsoleOptions OperatorConsole { get; set; } = new();

    /// <summary>The game that proves shared stages, or null: they wait unproven.</summary>
    public string? GamePath { get; set; }

    /// <summary>What one proof may use, and how many run at once.</summary>
    public Stages.ProofLimits Proofs { get; set; } = new();

    /// <summary>
    /// Parsing goes on after --help, so a bad argument anywhere still ends in an error instead of
    /// the help text.
    /// </summary>
    public bool ShowHelp { get; set; }

    /// <summary>Receives each request's log line as well (tests).</summary>
    public Action<string>? RequestLogged { get; set; }

    /// <summary>Where the first account's one-time password is shown; the terminal unless a test takes it.</summary>
    public Action<string> ShowFirstPassword { get; set; } = Console.WriteLine;

    public static bool TryParse(IReadOnlyList<string> args, out ServiceOptions options, out string error)
    {
        options = new ServiceOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            // Null after the last argument, which fails the guards below and so leads to the
            // option's own error.
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    options.ShowHelp = true;
                    // Takes no value, so it must skip the extra step at the end of the loop.
                    continue;
                // The guarded case must stand before the plain one of the same name: "--port 80"
                // matches here, while "--port 70000" or a lone "--port" falls through to the
                // error.
                case "--port" when TryPort(value, out int port):
                    options.Port = port;
                    break;
                case "--port":
                    error = "--port needs a port number from 0 to 65535";
                    return false;
                case "--listen" when TryListen(value, out IPAddress? address, out int listenPort):
                    options.Address = address!;
                    options.Port = listenPort;
                    break;
                case "--listen":
                    error = "--listen needs ADDRESS:PORT, such as 127.0.0.1:5080 or [::]:8080";
                    return false;
                case "--data" when !string.IsNullOrEmpty(value):
                    // Made absolute at once, so a later change of working directory cannot move
                    // it. Unlike --content, the folder need not exist yet.
                    options.DataFolder = Path.GetFullPath(value);
                    break;
                case "--data":
                    error = "--data needs a folder";
                    return false;
                case "--database" when !string.IsNullOrWhiteSpace(value):
                    // Only blank text is refused here; a malformed connection string passes.
                    options.Database = value;
                    break;
                case "--database":
                    error = "--database needs a PostgreSQL connection string";
                    return false;
                case "--content" when value is not null && Directory.Exists(value):
                    options.ContentFolder = Path.GetFullPath(value);
                    break;
                case "--content":
                    error = "--content needs an existing folder";
                    return false;
                case "--game" when value is not null && File.Exists(value):
                    options.GamePath = Path.GetFullPath(value);
                    break;
                case "--game":
                    error = "--game needs the game's file (Sinkhole.dll, or a release's sinkhole launcher)";
                    return false;
                case "--proofs" when value is "1" or "2":
                    // The copy changes only the count and keeps the other proof limits.
                    options.Proofs = options.Proofs with { AtOnce = value == "1" ? 1 : 2 };
                    break;
                case "--proofs":
                    error = "--proofs needs 1 or 2";
                    return false;
                default:
                    error = $"unknown option '{args[i]}'";
                    return false;
            }
            // Steps over the value just used; the loop's own increment then reaches the next
            // option.
            i++;
        }
        return true;
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so signs and spaces fail and just the upper bound
    /// needs checking: "0" and "65535" pass, "-1" and "65536" do not.
    /// </summary>
    private static bool TryPort(string? text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;

    /// <summary>
    /// Splits at the last colon, because an IPv6 address has colons of its own: "[::]:8080" splits
    /// at index 4 into "[::]" and 8080, and the brackets are trimmed before parsing.
    /// </summary>
    private static bool TryListen(string? text, out IPAddress? address, out int port)
    {
        address = null;
        port = 0;
        int colon = text?.LastIndexOf(':') ?? -1;
        // Covers null text and a missing colon (both -1) as well as an empty address such as
        // ":8080"; the test order keeps null from being sliced.
        if (colon <= 0 || !TryPort(text![(colon + 1)..], out port))
            return false;
        // Takes literal addresses only; a host name such as "localhost" is not looked up and
        // fails.
        return IPAddress.TryParse(text[..colon].Trim('[', ']'), out address);
    }

    /// <summary>$XDG_DATA_HOME/sinkhole-service, or ~/.local/share/sinkhole-service.</summary>
    public static string DefaultDataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an unset one, so the data folder does not
        // depend on where the service was started.
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "sinkhole-service");
    }

    private static string DefaultContentFolder()
    {
        // The build can record the folder as assembly metadata under this key; without it, Content
        // beside the binaries is used. Neither path is checked for existence here.
        string? baked = typeof(ServiceOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ContentFolder")?.Value;
        return baked ?? Path.Combine(AppContext.BaseDirectory, "Content");
    }
}
