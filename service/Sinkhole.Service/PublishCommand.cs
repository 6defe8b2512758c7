using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// "publish [--data DIR] [--database CONN] --out SITE [--nginx-port N]": writes what the game reads as static files
/// into SITE/www (one reply per appid that has its own, the defaults, the videos the catalogues name) and
/// SITE/nginx.conf, which serves them on the game's paths. A new publish replaces SITE/www whole and keeps
/// anything else in SITE.
/// </summary>
public static class PublishCommand
{
    public const string Name = "publish";
    public const int DefaultNginxPort = 8080;

    private const string UsageText = "Usage: publish [--data DIR] [--database CONN] --out SITE [--nginx-port N]";

    public static async Task<int> Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? site = null;
        int port = DefaultNginxPort;
        var storeArgs = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--out" when !string.IsNullOrEmpty(value):
                    site = Path.GetFullPath(value);
                    break;
                case "--nginx-port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535:
                    break;
                case "--data" or "--database" or "--content" when value is not null:
                    storeArgs.Add(args[i]);
                    storeArgs.Add(value);
                    break;
                default:
                    error.WriteLine($"sinkhole-service: publish: unexpected '{args[i]}'{(value is null ? "" : " " + value)}");
                    error.WriteLine(UsageText);
                    return 2;
            }
            i++;
        }
        if (site is null)
        {
            error.WriteLine(UsageText);
            return 2;
        }
        if (!ServiceOptions.TryParse(storeArgs, out ServiceOptions options, out string problem))
        {
            error.WriteLine($"sinkhole-service: {problem}");
            return 2;
        }
        if (File.Exists(site))
        {
            error.WriteLine($"sinkhole-service: {site} is a file");
            return 1;
        }
        await using SqlStore store = await ServiceStores.Open(options.DataFolder, options.Database, options.ContentFolder, NullLogger.Instance);
        StaticSite.Written written = await StaticSite.Write(store, site, port);
        output.WriteLine($"published {written.Replies} replies and {written.Videos} videos to {site}; serve with: nginx -p {site} -c nginx.conf");
        return 0;
    }
}
