using Sinkhole.Service.Store;
using Sinkhole.Telemetry;

namespace Sinkhole.Service;

/// <summary>
/// Every reply of the two JSON endpoints that differs between appids, made from the store at one moment. Every
/// appid whose replies differ from the defaults' gets its own: the known games, and for the catalogue also every
/// game the studio-wide catalogue promotes (it never sees itself promoted). Any other appid gets
/// <see cref="DefaultAds"/> and <see cref="StudioCatalogue"/>, so strangers' appids cost nothing.
/// </summary>
public sealed record GameReplySet(GameReply DefaultAds, IReadOnlyDictionary<string, GameReply> Ads, GameReply StudioCatalogue, IReadOnlyDictionary<string, GameReply> Catalogues)
{
    /// <summary>Variant B's reply and share of the buckets, for each game that runs an experiment.</summary>
    public IReadOnlyDictionary<string, (int ShareOfB, GameReply B)> Experiments { get; init; } = new Dictionary<string, (int, GameReply)>();

    /// <summary>The game's reply for its bucket: B's when the bucket is in B's share, else A's (also without a bucket).</summary>
    public GameReply AdsFor(string appid, int? bucket = null) =>
        VariantOf(appid, bucket) == Buckets.B ? Experiments[appid].B : Ads.GetValueOrDefault(appid, DefaultAds);

    public string VariantOf(string appid, int? bucket) =>
        Experiments.TryGetValue(appid, out (int ShareOfB, GameReply) running) ? Buckets.VariantOf(bucket, running.ShareOfB) : Buckets.A;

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
        var experiments = new Dictionary<string, (int, GameReply)>(StringComparer.Ordinal);
        foreach (Experiment e in await store.Experiments())
        {
            if (ads.ContainsKey(e.Game))
                experiments[e.Game] = (e.ShareOfB, new GameReply(GameReplyWriter.AdsConfiguration(e.B)));
        }
        return new GameReplySet(new GameReply(GameReplyWriter.AdsConfiguration(await store.DefaultPriorities())), ads,
            new GameReply(GameReplyWriter.Catalogue(studio)), catalogues) { Experiments = experiments };
    }
}
