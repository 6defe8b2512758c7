using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// Every reply of the two JSON endpoints that differs between appids, made from the store at one moment. Every
/// appid whose replies differ from the defaults' gets its own: the known games, and for the catalogue also every
/// game the studio-wide catalogue promotes (it never sees itself promoted). Any other appid gets
/// <see cref="DefaultAds"/> and <see cref="StudioCatalogue"/>, so strangers' appids cost nothing.
/// </summary>
public sealed record GameReplySet(GameReply DefaultAds, IReadOnlyDictionary<string, GameReply> Ads, GameReply StudioCatalogue, IReadOnlyDictionary<string, GameReply> Catalogues)
{
    public GameReply AdsFor(string appid) => Ads.GetValueOrDefault(appid, DefaultAds);

    public GameReply CatalogueFor(string appid) => Catalogues.GetValueOrDefault(appid, StudioCatalogue);

    public static async Task<GameReplySet> Make(IServiceStore store)
    {
        var ads = new Dictionary<string, GameReply>(StringComparer.Ordinal);
        var catalogues = new Dictionary<string, GameReply>(StringComparer.Ordinal);
        IReadOnlyList<HouseAd> studio = await store.CatalogueFor("");
        foreach (GameRecord game in await store.Games())
            ads[game.PackageName] = new GameReply(GameReplyWriter.AdsConfiguration(game.Priorities));
        foreach (string appid in ads.Keys.Concat(studio.Select(r => r.PackageName)).Distinct(StringComparer.Ordinal))
            catalogues[appid] = new GameReply(GameReplyWriter.Catalogue(await store.CatalogueFor(appid)));
        return new GameReplySet(new GameReply(GameReplyWriter.AdsConfiguration(await store.DefaultPriorities())), ads,
            new GameReply(GameReplyWriter.Catalogue(studio)), catalogues);
    }
}
