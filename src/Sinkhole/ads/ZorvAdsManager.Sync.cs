using System.Collections;
using System.Globalization;
using System.Text.Json;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Video;

namespace Sinkhole.Ads;

/// <summary>
/// The cache refresh. Every download goes to a temporary file in the cache directory and is renamed to its real
/// name only once the whole reply has arrived and checks out: the catalogue must read as one (and only its kept
/// records are stored), a video must come as a video (or plain bytes) and probe as a clip the player takes. A
/// failed, cut-off or refused download never replaces what the next launch reads, and is tried again at the next
/// sync. Reading and probing run off the main thread; at most <see cref="DownloadsInFlight"/> videos download at
/// once, each within the room <see cref="HouseAdCacheRoom"/> gives it. Temporary names start with '-', which no
/// accepted video name does.
/// </summary>
public sealed partial class ZorvAdsManager
{
    /// <summary>Video downloads running side by side at most; the rest wait in a queue.</summary>
    public const int DownloadsInFlight = 4;

    /// <summary>Largest cached catalogue read at start-up: far more than the kept records take.</summary>
    public const long MaxCachedCatalogueBytes = 1 << 20;

    // A probe ends within its own time-out; the frame that takes its answer waits that long and a little more.
    private static readonly TimeSpan ProbeWait = TimeSpan.FromMilliseconds(VideoClipCheck.TimeLimitMs + 5_000);

    private const string PartPrefix = "-";
    private const string PartSuffix = ".part";

    /// <summary>Starts the refresh when the web service can be reached.</summary>
    private void SyncAds()
    {
        if (!WebService.IsReachable)
            return;
        StartRoutine(SyncJsonFile());
    }

    /// <summary>Downloads the catalogue (with an empty app identifier), keeps what reads, then fetches the missing videos.</summary>
    private IEnumerator SyncJsonFile()
    {
        string root = AdsData.ZorvAdsRootDirInDevice;
        RemoveLeftoverParts(root);
        string part = PartPath(root);
        HouseAdPartFiles.Add(part);
        WebRequest request = Facilities.WebRequests.GetToFile(AdsData.WebApi, part);
        yield return request;
        if (request.Outcome != WebRequestOutcome.Done)
        {
            HouseAdPartFiles.Discard(part);
            Downloaded(AdsData.CatalogueFileName, "failed");
            yield break;
        }
        var storing = BackgroundWork<CatalogueRead?>.Run("house ads: storing the catalogue", () => StoreCatalogue(part, root));
        yield return storing;
        HouseAdPartFiles.Discard(part);
        CatalogueRead? read = storing.Result;
        if (read is null)
        {
            // The earlier catalogue stays in place.
            Downloaded(AdsData.CatalogueFileName, "failed");
            yield break;
        }
        Downloaded(AdsData.CatalogueFileName, "ok");

        var queue = new Queue<string>();
        foreach (AdsDetail d in read.Kept)
        {
            if (!CheckFileIsExsistInDevice(d.videoname, true))
                queue.Enqueue(d.videoname);
        }
        var tally = new DownloadTally(new HouseAdCacheRoom(root), Facilities.Video);
        int workers = Math.Min(DownloadsInFlight, queue.Count);
        var running = new List<Platform.Core.RoutineHandle>(workers);
        for (int i = 0; i < workers; i++)
            running.Add(StartRoutine(DownloadWorker(queue, tally, root)));
        foreach (Platform.Core.RoutineHandle r in running)
            yield return r;
        if (tally.Summary() is { Length: > 0 } summary)
            Log.Info("house ads: videos: " + summary);
        EventStream.Emit("houseAdSync", ("kept", read.Kept.Count), ("skipped", read.Skipped), ("downloaded", tally.Downloaded));
    }

    /// <summary>
    /// Off the main thread: reads the downloaded catalogue, stores its kept records as the cached catalogue, and
    /// removes the videos it no longer names. Null (one log line) when it is no catalogue; nothing changes then.
    /// </summary>
    private static CatalogueRead? StoreCatalogue(string part, string root)
    {
        CatalogueRead? read;
        try
        {
            using var stream = new FileStream(part, FileMode.Open, FileAccess.Read, FileShare.Read, 16 * 1024);
            if (!HouseAdCatalogueReader.TryRead(stream, "the downloaded house-ad catalogue", out read))
                return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"house ads: cannot read the downloaded catalogue: {e.Message}");
            return null;
        }
        string written = PartPath(root);
        HouseAdPartFiles.Add(written);
        try
        {
            using (var file = new FileStream(written, FileMode.CreateNew, FileAccess.Write))
                WriteCatalogue(file, read.Kept);
            File.Move(written, Path.Combine(root, AdsData.CatalogueFileName), overwrite: true);
            HouseAdPartFiles.Forget(written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HouseAdPartFiles.Discard(written);
            Log.Warning($"house ads: cannot store the catalogue: {e.Message}");
            return null;
        }
        int removed = RemoveVideosNotIn(read.Kept, root);
        string line = string.Create(CultureInfo.InvariantCulture, $"house ads: catalogue of {read.Records} records, {read.Kept.Count} kept");
        if (read.Summary() is { Length: > 0 } skipped)
            line += "; " + skipped;
        if (removed > 0)
            line += string.Create(CultureInfo.InvariantCulture, $"; {removed} videos no longer in it removed");
        Log.Info(line);
        return read;
    }

    /// <summary>The kept records as the cache keeps them: an array of records with the four texts.</summary>
    private static void WriteCatalogue(Stream into, List<AdsDetail> records)
    {
        using var json = new Utf8JsonWriter(into);
        json.WriteStartArray();
        foreach (AdsDetail d in records)
        {
            json.WriteStartObject();
            json.WriteString("gametitle", d.gametitle);
            json.WriteString("androidid", d.androidid);
            json.WriteString("iosid", d.iosid);
            json.WriteString("videoname", d.videoname);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>Deletes the cached videos the catalogue no longer names (the catalogue and files in flight stay).</summary>
    private static int RemoveVideosNotIn(List<AdsDetail> kept, string root)
    {
        var named = new HashSet<string>(StringComparer.Ordinal) { AdsData.CatalogueFileName };
        foreach (AdsDetail d in kept)
            named.Add(d.videoname);
        int removed = 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(root))
            {
                string name = Path.GetFileName(file);
                if (named.Contains(name) || name.StartsWith(PartPrefix, StringComparison.Ordinal) && name.EndsWith(PartSuffix, StringComparison.Ordinal))
                    continue;
                File.Delete(file);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"house ads: cannot clear old videos from {root}: {e.Message}");
        }
        return removed;
    }

    /// <summary>Takes videos off the queue one at a time until it is empty; a few of these run side by side.</summary>
    private IEnumerator DownloadWorker(Queue<string> queue, DownloadTally tally, string root)
    {
        while (queue.Count > 0)
        {
            if (tally.Full)
            {
                tally.NoRoom += queue.Count;
                queue.Clear();
                yield break;
            }
            string name = queue.Dequeue();
            if (CheckFileIsExsistInDevice(name, true))
                continue;
            long claim = tally.Room.Claim(HouseAdPartFiles.Snapshot());
            // Near the cap, wait for the downloads in flight to give back what they did not use.
            while (claim == 0 && tally.InFlight > 0)
            {
                yield return null;
                claim = tally.Room.Claim(HouseAdPartFiles.Snapshot());
            }
            if (claim == 0)
            {
                tally.NoRoom++;
                continue;
            }
            tally.InFlight++;
            IEnumerator download = DownloadFromAPI(name, root, claim, tally);
            while (download.MoveNext())
                yield return download.Current;
            tally.InFlight--;
            tally.Room.Release(claim);
        }
    }

    /// <summary>Downloads one video into at most <paramref name="claim"/> bytes, and keeps it only when it is a clip.</summary>
    private static IEnumerator DownloadFromAPI(string name, string root, long claim, DownloadTally tally)
    {
        string part = PartPath(root);
        HouseAdPartFiles.Add(part);
        WebRequest request = Facilities.WebRequests.GetToFile(AdsData.VideoFilePathApi + Uri.EscapeDataString(name), part,
            new WebRequestOptions { MaxBodyBytes = claim });
        yield return request;
        if (request.Outcome != WebRequestOutcome.Done)
        {
            HouseAdPartFiles.Discard(part);
            // A whole 2xx reply that still failed went past its cap: when the room set the cap, the cache is full
            // for this sync, and starting the rest would only fail the same way.
            if (request.StatusCode is >= 200 and < 300 && claim < HouseAdCacheRoom.MaxVideoBytes)
            {
                tally.Full = true;
                tally.NoRoom++;
            }
            else
            {
                tally.Failed++;
            }
            Downloaded(name, "failed");
            yield break;
        }
        if (!IsVideoType(request.ContentType))
        {
            HouseAdPartFiles.Discard(part);
            tally.Refuse(name, $"sent as '{ZorvAdsManager.Printable(request.ContentType)}', not as a video");
            Downloaded(name, "refused");
            yield break;
        }
        IVideoDecoding video = tally.Video;
        var probing = BackgroundWork<VideoClipCheck>.Run($"house ads: probing {Printable(name)}", () => video.Check(part), ProbeWait);
        yield return probing;
        VideoClipCheck check = probing.Result;
        if (check.Verdict != VideoClipVerdict.Accepted)
        {
            // A file that could not be looked at is no more known to be a clip than one that failed the look.
            HouseAdPartFiles.Discard(part);
            tally.Refuse(name, check.Verdict == VideoClipVerdict.Unchecked ? "cannot be checked here: " + check.Reason : check.Reason);
            Downloaded(name, "refused");
            yield break;
        }
        bool kept = Commit(part, Path.Combine(root, name));
        if (kept)
            tally.Downloaded++;
        else
            tally.Failed++;
        Downloaded(name, kept ? "ok" : "failed");
    }

    /// <summary>A video type, or plain bytes (what a file server says when it does not know).</summary>
    internal static bool IsVideoType(string contentType) =>
        contentType.StartsWith("video/", StringComparison.OrdinalIgnoreCase)
        || string.Equals(contentType, "application/octet-stream", StringComparison.OrdinalIgnoreCase);

    private static string PartPath(string root) => Path.Combine(root, PartPrefix + Guid.NewGuid().ToString("N") + PartSuffix);

    private static bool Commit(string part, string target)
    {
        try
        {
            File.Move(part, target, overwrite: false);
            HouseAdPartFiles.Forget(part);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(target))
                Log.Warning($"house ads: cannot put {Path.GetFileName(target)} in the cache: {e.Message}");
            HouseAdPartFiles.Discard(part);
            return false;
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
                HouseAdPartFiles.Discard(file);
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
                span[i] = char.IsControl(s[i]) || char.GetUnicodeCategory(s[i]) == UnicodeCategory.Format ? '?' : s[i];
        });
    }
}
