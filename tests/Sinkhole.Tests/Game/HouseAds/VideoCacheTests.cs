using Sinkhole.Ads;
using Sinkhole.Platform.Video;
using Sinkhole.Tests.Platform.Video;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Game.HouseAds.HouseAdFixture;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>
/// What the cache keeps of a video download: only a video, checked as a clip; within its size cap and the free
/// space the disk keeps; and only the videos the catalogue still names.
/// </summary>
public sealed class VideoCacheTests : IDisposable
{
    private readonly HouseAdFixture _f = new() { Priority = 0 };

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, string?, bool> Replies => new()
    {
        { "clip", "video/mp4", true },
        { "clip", "application/octet-stream", true },
        { "clip", "Video/MP4", true },
        { "clip", "text/html", false },         // a login page that says what it is
        { "clip", null, false },                // no type at all
        { "html", "video/mp4", false },         // a login page sent as a video
        { "html", "application/octet-stream", false },
        { "empty", "video/mp4", false },        // an empty 200
        { "garbage", "video/mp4", false },
    };

    [NeedsFfmpegTheory]
    [MemberData(nameof(Replies))]
    public void Download_IsKeptOnlyWhenItIsAVideoAndProbesAsAClip_ElseDeletedAndTriedAgainNextSync(string body, string? type, bool kept)
    {
        byte[] bytes = body switch
        {
            "clip" => File.ReadAllBytes(TestClips.Moving),
            "html" => "<!DOCTYPE html><html><body><form>Room number</form></body></html>"u8.ToArray(),
            "garbage" => File.ReadAllBytes(TestClips.Garbage),
            _ => [],
        };
        _f.ServeCatalogue(Catalogue(("Clip", "io.a.clip", "clip.mp4")));
        _f.ServeVideo("clip.mp4", bytes, contentType: type);
        _f.Launch();
        _f.Video.Checker = path => new FfmpegVideoDecoding().Check(path);
        _f.RunSync();

        string cached = Path.Combine(_f.CacheDir, "clip.mp4");
        Assert.Equal(kept, File.Exists(cached));
        Assert.Equal([kept ? "ok" : "refused"], _f.Events.Named("download").Where(e => e["name"] == "clip.mp4").Select(e => e["result"]));
        Assert.Empty(Directory.GetFiles(_f.CacheDir, "*.part"));
        if (kept)
            return;
        // The next sync asks again, and keeps a real clip.
        _f.ServeVideo("clip.mp4", File.ReadAllBytes(TestClips.Moving));
        _f.Launch();
        _f.Video.Checker = path => new FfmpegVideoDecoding().Check(path);
        _f.RunSync();
        Assert.True(File.Exists(cached));
    }

    [Fact]
    public void Download_ThatCannotBeProbedHere_IsRefusedWithOneLogLine_NotKeptUnchecked()
    {
        _f.ServeCatalogue(Catalogue(("A", "io.a.a", "a.mp4"), ("B", "io.a.b", "b.mp4")));
        _f.ServeVideo("a.mp4", "not looked at"u8.ToArray());
        _f.ServeVideo("b.mp4", "not looked at"u8.ToArray());
        using var log = new LogCapture();
        _f.Launch();
        // The real probe, pointed at a program that is not there: it cannot run.
        string missing = Path.Combine(_f.Parent, "no-ffprobe");
        _f.Video.Checker = path => VideoClipProbe.Check(missing, path);
        _f.RunSync();

        Assert.Equal(["refused", "refused"], _f.Events.Named("download").Where(e => e["name"] != "adsData.json").Select(e => e["result"]));
        Assert.Equal(["adsData.json"], Directory.GetFiles(_f.CacheDir).Select(Path.GetFileName));
        string line = Assert.Single(log.Lines, l => l.Message.Contains("cannot be checked", StringComparison.Ordinal)).Message;
        Assert.Contains("2 refused", line, StringComparison.Ordinal);
        Assert.Contains("no-ffprobe", line, StringComparison.Ordinal);
    }

    [Fact]
    public void VideosNoLongerInTheCatalogue_AreRemovedAtTheSync()
    {
        _f.CacheVideo("old.mp4");
        _f.CacheVideo("kept.mp4");
        _f.CacheCatalogue(Catalogue(("Old", "io.a.old", "old.mp4"), ("Kept", "io.a.kept", "kept.mp4")));
        _f.ServeCatalogue(Catalogue(("Kept", "io.a.kept", "kept.mp4")));
        _f.Launch();
        _f.RunSync();
        Assert.Equal(["adsData.json", "kept.mp4"], Directory.GetFiles(_f.CacheDir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Cache_StaysWithinItsCap_AndLeavesTheRestForALaterSync()
    {
        byte[] video = new byte[20 * 1024];
        var records = Enumerable.Range(0, 10).Select(i => ($"Game {i}", $"io.a.g{i}", $"v{i}.mp4")).ToArray();
        _f.ServeCatalogue(Catalogue(records));
        foreach ((_, _, string name) in records)
            _f.ServeVideo(name, video);
        using var log = new LogCapture();
        _f.Launch();
        HouseAdCacheRoom.CapBytes = 64 * 1024; // the launch began a fresh process state
        _f.RunSync();
        long size = Directory.GetFiles(_f.CacheDir).Sum(p => new FileInfo(p).Length);
        Assert.InRange(size, 40 * 1024, 64 * 1024);
        Assert.Contains(log.Lines, l => l.Message.Contains("left for want of room in the cache", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2L << 20, 400L << 10)]   // a 2 MB disk keeps a tenth of itself free
    [InlineData(4L << 30, 1L << 30)]     // a large one keeps 64 MB
    public void Downloads_NeverTakeTheSpaceTheDiskKeepsFree(long total, long freeAtStart)
    {
        byte[] video = new byte[60 * 1024];
        var records = Enumerable.Range(0, 30).Select(i => ($"Game {i}", $"io.a.g{i}", $"v{i}.mp4")).ToArray();
        _f.ServeCatalogue(Catalogue(records));
        foreach ((_, _, string name) in records)
            _f.ServeVideo(name, video);
        _f.Launch();
        long baseline = -1;
        // A disk of the given size whose free space goes down with what the cache holds.
        HouseAdCacheRoom.DiskSpace = dir =>
        {
            long held = Directory.GetFiles(dir).Sum(p => new FileInfo(p).Length);
            if (baseline < 0)
                baseline = held;
            return (freeAtStart - (held - baseline), total);
        };
        _f.RunSync();
        long kept = Directory.GetFiles(_f.CacheDir).Sum(p => new FileInfo(p).Length) - baseline;
        long reserve = Math.Min(64L << 20, total / 10);
        Assert.True(freeAtStart - kept >= reserve, $"{freeAtStart - kept} bytes left free, {reserve} wanted");
        if (total == 2L << 20)
            Assert.InRange(kept, 3 * 60 * 1024, freeAtStart - reserve); // it did fill what it could
        else
            Assert.Equal(30 * 60 * 1024, kept);
    }

    [Theory]
    [InlineData(2_097_152, 209_715)]
    [InlineData(104_857_600, 10_485_760)]
    [InlineData(10_737_418_240, 67_108_864)]
    public void FreeReserve_IsSixtyFourMegabytesOrATenthOfTheDisk(long total, long reserve) =>
        Assert.Equal(reserve, HouseAdCacheRoom.FreeReserve(total));
}
