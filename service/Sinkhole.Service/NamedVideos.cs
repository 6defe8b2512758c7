using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// The videos the game may fetch: those some catalogue names (the studio-wide one or a game's own), each with the
/// file that holds it. A stored video no catalogue names is not served to devices (the console previews it).
/// </summary>
public static class NamedVideos
{
    public static async Task<IReadOnlyDictionary<string, string>> Files(IServiceStore store)
    {
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (GameRecord game in await store.Games())
            named.UnionWith((await store.Catalogue(CatalogueScope.Of(game.PackageName))).Select(r => r.VideoName));
        named.UnionWith((await store.Catalogue(CatalogueScope.StudioWide)).Select(r => r.VideoName));
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string name in named)
        {
            // Names were checked on the way in: plain file names, so a copy by this name stays in its folder.
            if (StoreRules.IsVideoName(name) && await store.VideoFile(name) is { } path)
                files[name] = path;
        }
        return files;
    }
}
