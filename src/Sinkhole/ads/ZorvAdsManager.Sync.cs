using System.Collections;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Ads;

/// <summary>
/// The cache refresh. Every download goes to a temporary file in the cache directory and is renamed to its real
/// name only once the whole reply has arrived (and, for the catalogue, reads as one): a failed or cut-off download
/// never replaces the catalogue the next launch reads, and never leaves a partial video that would count as cached.
/// Temporary names start with '-', which no accepted video name does.
/// </summary>
public sealed partial class ZorvAdsManager
{
    private const string PartPrefix = "-";
    private const string PartSuffix = ".part";

    /// <summary>Starts the refresh when the web service can be reached.</summary>
    private void SyncAds()
    {
        if (!WebService.IsReachable)
            return;
        StartRoutine(SyncJsonFile());
    }

    /// <summary>Downloads the catalogue (with an empty app identifier), then starts every video's download.</summary>
    private IEnumerator SyncJsonFile()
    {
        string root = AdsData.ZorvAdsRootDirInDevice;
        RemoveLeftoverParts(root);
        string part = PartPath(root);
        WebRequest request = Facilities.WebRequests.GetToFile(AdsData.WebApi, part);
        yield return request;
        if (request.Outcome != WebRequestOutcome.Done)
        {
            Discard(part);
            Downloaded(AdsData.CatalogueFileName, "failed");
            yield break;
        }
        string? wrapped = ReadWrapped(part);
        if (wrapped is null || !JsonRecord.TryRead<JsonList>(wrapped, "the downloaded house-ad catalogue", out JsonList? list))
        {
            // The earlier catalogue stays in place.
            Discard(part);
            Downloaded(AdsData.CatalogueFileName, "failed");
            yield break;
        }
        if (!Commit(part, AdsData.JsonFilePathInDevice, overwrite: true))
        {
            Downloaded(AdsData.CatalogueFileName, "failed");
            yield break;
        }
        Downloaded(AdsData.CatalogueFileName, "ok");
        foreach (AdsDetail d in list.AdsList)
        {
            if (d is not null)
                StartRoutine(DownloadFromAPI(d.videoname));
        }
    }

    /// <summary>Downloads one video unless it is already cached or its name is not a plain file name.</summary>
    private IEnumerator DownloadFromAPI(string? videoName)
    {
        if (!HouseAdNames.IsPlainFileName(videoName))
        {
            Log.Warning($"house ads: video name '{Printable(videoName)}' is not a plain file name; not downloaded");
            Downloaded(videoName ?? "", "skipped");
            yield break;
        }
        string name = videoName!;
        if (CheckFileIsExsistInDevice(name, true))
        {
            Downloaded(name, "skipped");
            yield break;
        }
        string root = AdsData.ZorvAdsRootDirInDevice;
        string part = PartPath(root);
        WebRequest request = Facilities.WebRequests.GetToFile(AdsData.VideoFilePathApi + Uri.EscapeDataString(name), part);
        yield return request;
        if (request.Outcome != WebRequestOutcome.Done)
        {
            Discard(part);
            Downloaded(name, "failed");
            yield break;
        }
        // Two records naming one video may both download it; the first complete copy stays.
        Downloaded(name, Commit(part, Path.Combine(root, name), overwrite: false) ? "ok" : "failed");
    }

    private static string PartPath(string root) => Path.Combine(root, PartPrefix + Guid.NewGuid().ToString("N") + PartSuffix);

    private static bool Commit(string part, string target, bool overwrite)
    {
        try
        {
            File.Move(part, target, overwrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!(File.Exists(target) && !overwrite))
                Log.Warning($"house ads: cannot put {Path.GetFileName(target)} in the cache: {e.Message}");
            Discard(part);
            return false;
        }
    }

    private static void Discard(string part)
    {
        try
        {
            File.Delete(part);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"house ads: cannot remove {part}: {e.Message}");
        }
    }

    /// <summary>Temporary files of a run that stopped half way (only ours: they start with '-' and end in ".part").</summary>
    private static void RemoveLeftoverParts(string root)
    {
        if (!Directory.Exists(root))
            return;
        try
        {
            foreach (string file in Directory.EnumerateFiles(root, PartPrefix + "*" + PartSuffix))
                Discard(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"house ads: cannot look through {root}: {e.Message}");
        }
    }

    private static void Downloaded(string name, string result) =>
        EventStream.Emit("download", ("name", name), ("result", result));

    /// <summary>A catalogue text made safe for one log line.</summary>
    internal static string Printable(string? text)
    {
        if (text is null)
            return "";
        string cut = text.Length > 80 ? text[..80] + "..." : text;
        return string.Create(cut.Length, cut, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++)
                span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
