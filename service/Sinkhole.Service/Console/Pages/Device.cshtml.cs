using System.Text;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Sinkhole.Service.Store;
using Sinkhole.Service.Endpoints;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>
/// For one game: what its launch fetches from this service now (the ads configuration with its appid, the
/// catalogue with the empty appid this game sends, each listed video), byte for byte, and whether the game reads it.
/// </summary>
public sealed class DeviceModel(IServiceStore store, OwnEndpoints endpoints) : PageModel
{
    public const string SampleGame = "io.sinkhole.game";

    /// <summary>One listed video and whether the service hands it out.</summary>
    public sealed record VideoAnswer(string Name, int Status, string Length);

    public string AppId { get; private set; } = "";

    public IReadOnlyList<string> Games { get; private set; } = [];

    public OwnEndpoints.Answer? Config { get; private set; }

    public DeviceReading.ReadPriorities? Priorities { get; private set; }

    public string ConfigProblem { get; private set; } = "";

    /// <summary>The game's running experiment, and what its buckets in B get (the reply above is A's).</summary>
    public Experiment? Experiment { get; private set; }

    public OwnEndpoints.Answer? VariantB { get; private set; }

    public OwnEndpoints.Answer? Catalogue { get; private set; }

    public IReadOnlyList<DeviceReading.Advert>? Adverts { get; private set; }

    public string CatalogueProblem { get; private set; } = "";

    public IReadOnlyList<VideoAnswer> VideoAnswers { get; private set; } = [];

    /// <summary>The catalogue a build that sends its own appid would get, when it differs from the one above.</summary>
    public OwnEndpoints.Answer? NamedCatalogue { get; private set; }

    public string? AppIdProblem { get; private set; }

    public async Task OnGetAsync(string? appid)
    {
        Games = (await store.Games()).Select(g => g.PackageName).ToList();
        AppId = appid?.Trim() ?? (Games.Contains(SampleGame) ? SampleGame : Games.FirstOrDefault() ?? SampleGame);
        if (StoreRules.CheckPackageName(AppId) is string problem)
        {
            AppIdProblem = FieldErrors.Sentence(problem);
            return;
        }
        CancellationToken cancel = HttpContext.RequestAborted;
        Config = await endpoints.Get(GameEndpoints.AdsConfigPath + "?appid=" + Uri.EscapeDataString(AppId), false, cancel);
        Experiment = await store.FindExperiment(AppId);
        if (Experiment is not null)
            VariantB = await endpoints.Get(GameEndpoints.AdsConfigPath + "?appid=" + Uri.EscapeDataString(AppId) + "&bucket=0", false, cancel);
        (Priorities, ConfigProblem) = Config.Status == 200 ? DeviceReading.ReadAdsConfiguration(Config.Body) : (null, "the service did not answer 200");

        Catalogue = await endpoints.Get(GameEndpoints.CataloguePath + "?appid=", false, cancel);
        (Adverts, CatalogueProblem) = Catalogue.Status == 200 ? DeviceReading.ReadCatalogue(Catalogue.Body, AppId) : (null, "the service did not answer 200");
        var videos = new List<VideoAnswer>();
        foreach (string name in (Adverts ?? []).Where(a => a.Problem is null).Select(a => a.VideoName).Distinct(StringComparer.Ordinal))
        {
            OwnEndpoints.Answer video = await endpoints.Get(GameEndpoints.VideosPath + Uri.EscapeDataString(name), true, cancel);
            string length = video.Headers.FirstOrDefault(h => h.Name == "Content-Length").Value ?? "";
            videos.Add(new VideoAnswer(name, video.Status, long.TryParse(length, out long n) ? HouseAdsModel.Size(n) : "unknown size"));
        }
        VideoAnswers = videos;

        OwnEndpoints.Answer named = await endpoints.Get(GameEndpoints.CataloguePath + "?appid=" + Uri.EscapeDataString(AppId), false, cancel);
        if (!named.Body.AsSpan().SequenceEqual(Catalogue.Body))
            NamedCatalogue = named;
    }

    /// <summary>The body as the page shows it: the text as sent (UTF-8), shown encoded.</summary>
    public static string Shown(byte[] body) => new UTF8Encoding(false, false).GetString(body);
}
