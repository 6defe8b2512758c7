using System.Text.Json;

namespace Sinkhole.Service.Store;

/// <summary>
/// The first start's import of a content folder (the repository's service/Content: the sample game's priorities,
/// the studio-wide catalogue and its clips), so a new store serves what the files did. The priorities become both
/// the sample game's and the studio's defaults, since every appid was answered with them. What cannot be read is
/// logged and left out; the import never stops the service.
/// </summary>
public static class ContentImport
{
    public const string Who = "import";

    /// <summary>The package name of the sample game, as the game sends it.</summary>
    public const string SampleGame = "io.sinkhole.game";

    public static async Task Run(IServiceStore store, string contentFolder, ILogger log)
    {
        string adsConfig = Path.Combine(contentFolder, "ManageAds", "ads-config.json");
        if (File.Exists(adsConfig))
        {
            try
            {
                Priorities p = ReadPriorities(File.ReadAllText(adsConfig));
                await store.SetDefaultPriorities(p, Who);
                await store.SetGamePriorities(SampleGame, p, Who);
            }
            catch (Exception e) // whatever the file holds, the service starts: a log line and the rest of the import
            {
                log.LogWarning("import: {File} not imported: {Reason}", adsConfig, e.Message);
            }
        }

        string catalogue = Path.Combine(contentFolder, "ManageVideos", "catalogue.json");
        if (!File.Exists(catalogue))
            return;
        var records = new List<HouseAd>();
        try
        {
            foreach (CatalogueRecord r in JsonSerializer.Deserialize<List<CatalogueRecord>>(File.ReadAllText(catalogue)) ?? [])
            {
                string video = Path.Combine(contentFolder, "ManageVideos", "AllIcons", r.videoname ?? "");
                if (!StoreRules.IsVideoName(r.videoname) || !File.Exists(video))
                {
                    log.LogWarning("import: house advert {Title} left out: no video {Video}", r.gametitle, r.videoname);
                    continue;
                }
                await using (FileStream bytes = File.OpenRead(video))
                    await store.AddVideo(r.videoname!, bytes, Who);
                records.Add(new HouseAd(0, r.gametitle ?? "", r.androidid ?? "", r.iosid ?? "", r.videoname!));
            }
            await store.SetCatalogue(CatalogueScope.StudioWide, records, Who);
            log.LogInformation("import: {Count} house adverts from {File}", records.Count, catalogue);
        }
        catch (Exception e) // whatever the file holds, the service starts: a log line and the rest of the import
        {
            log.LogWarning("import: {File} not imported: {Reason}", catalogue, e.Message);
        }
    }

    private static Priorities ReadPriorities(string text)
    {
        using JsonDocument document = JsonDocument.Parse(text);
        JsonElement record = document.RootElement.ValueKind == JsonValueKind.Array ? document.RootElement[0] : document.RootElement;
        int Member(string name) => record.TryGetProperty(name, out JsonElement v) ? v.GetInt32() : 0;
        return new Priorities(Member("ratepriority"), Member("adspriority"), Member("zorvadspriority"));
    }

#pragma warning disable IDE1006 // the members are named as the game's reply names them
    private sealed record CatalogueRecord(string? gametitle, string? androidid, string? iosid, string? videoname);
#pragma warning restore IDE1006
}
