using System.Text;
using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// The store's game replies as files any web server can send, and an nginx configuration that maps the game's
/// paths and appid onto them. The appid is looked up in a map of the known names (package names only), so no part
/// of a request ever becomes part of a path; every other appid gets the defaults, as from the service.
/// </summary>
public static class StaticSite
{
    public const string WebFolder = "www";
    public const string AdsFolder = "ManageAds/ads";
    public const string CatalogueFolder = "ManageVideos/catalogue";
    public const string VideosFolder = "ManageVideos/AllIcons";
    public const string StagesFolder = "Stages";
    public const string StageListFile = "list.json";

    // Not package names (those start with a letter), so they can never collide with a game's file.
    public const string DefaultAdsKey = "_default";
    public const string StudioCatalogueKey = "_studio";

    public sealed record Written(int Replies, int Videos);

    public static async Task<Written> Write(IServiceStore store, string site, int nginxPort)
    {
        GameReplySet replies = await GameReplySet.Make(store);
        CreateReadable(site);
        string fresh = Path.Combine(site, WebFolder + ".new");
        if (Directory.Exists(fresh))
            Directory.Delete(fresh, recursive: true);
        CreateReadable(Path.Combine(fresh, AdsFolder));
        CreateReadable(Path.Combine(fresh, CatalogueFolder));
        CreateReadable(Path.Combine(fresh, VideosFolder));
        CreateReadable(Path.Combine(fresh, StagesFolder));

        int files = 0;
        foreach ((string key, GameReply reply) in replies.Ads.Append(new(DefaultAdsKey, replies.DefaultAds)))
        {
            WriteReadable(Path.Combine(fresh, AdsFolder, key + ".json"), reply.Body);
            files++;
        }
        foreach ((string key, GameReply reply) in replies.Catalogues.Append(new(StudioCatalogueKey, replies.StudioCatalogue)))
        {
            WriteReadable(Path.Combine(fresh, CatalogueFolder, key + ".json"), reply.Body);
            files++;
        }

        // The approved shared stages: the list, and each one's text under its number (never a name a player chose).
        IReadOnlyList<SharedStage> approved = await store.ApprovedStages();
        WriteReadable(Path.Combine(fresh, StagesFolder, StageListFile), Stages.StageEndpoints.List(approved).Body);
        foreach (SharedStage stage in approved)
            WriteReadable(Path.Combine(fresh, StagesFolder, stage.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".txt"), Encoding.UTF8.GetBytes(stage.Text));

        IReadOnlyDictionary<string, string> named = await NamedVideos.Files(store);
        foreach ((string name, string source) in named)
        {
            string target = Path.Combine(fresh, VideosFolder, name);
            File.Copy(source, target);
            MakeReadable(target);
        }
        int videos = named.Count;

        // The new folder takes the old one's place; a server reading during the swap sees one or the other.
        string live = Path.Combine(site, WebFolder);
        string old = Path.Combine(site, WebFolder + ".old");
        if (Directory.Exists(old))
            Directory.Delete(old, recursive: true);
        if (Directory.Exists(live))
            Directory.Move(live, old);
        Directory.Move(fresh, live);
        if (Directory.Exists(old))
            Directory.Delete(old, recursive: true);

        CreateReadable(Path.Combine(site, "logs"));
        CreateReadable(Path.Combine(site, "temp"));
        WriteReadable(Path.Combine(site, "nginx.conf"), Encoding.UTF8.GetBytes(NginxConfig.Text(replies, nginxPort)));
        return new Written(files, videos);
    }

    // nginx's workers run as another user than its master when started as root: the site must be readable to all.
    private const UnixFileMode ReadableFile = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private const UnixFileMode ReadableFolder = ReadableFile | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private static void CreateReadable(string folder)
    {
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, File.GetUnixFileMode(folder) | ReadableFolder);
    }

    private static void WriteReadable(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        MakeReadable(path);
    }

    private static void MakeReadable(string file)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(file, ReadableFile);
    }
}
