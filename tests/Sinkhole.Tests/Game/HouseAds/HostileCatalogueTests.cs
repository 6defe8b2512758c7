using Sinkhole.Ads;
using static Sinkhole.Tests.Game.HouseAds.HouseAdFixture;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>
/// A catalogue written by someone hostile: names that would climb out of the cache or read as options, and package
/// names that would change the store link. None of it leaves the cache, starts a decoder, or reaches the opener.
/// </summary>
public sealed class HostileCatalogueTests : IDisposable
{
    private readonly HouseAdFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> HostileNames => new()
    {
        "../x", "-i", "a/b", "..", ".", "", new string('v', 300), "a\\b", "x\ny", "adsData.json", "/etc/passwd",
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void HostileVideoName_IsNeitherDownloadedNorShown(string name)
    {
        // Files the name would point at, if it were followed.
        Directory.CreateDirectory(Path.Combine(_f.CacheDir, "a"));
        File.WriteAllText(Path.Combine(_f.CacheDir, "a", "b"), "in a folder");
        File.WriteAllText(Path.Combine(_f.DataDir, "x"), "outside the cache");
        _f.CacheCatalogue(Catalogue(("Hostile", "io.a.hostile", name)));
        _f.ServeCatalogue(Catalogue(("Hostile", "io.a.hostile", name), ("Fine", "io.a.fine", "fine.mp4")));
        _f.ServeVideo("fine.mp4", [1]);
        _f.Server.Serve("/ManageVideos/x", "escaped"u8.ToArray());
        List<string> before = _f.AllFiles();

        ZorvAdsManager m = _f.Launch();
        _f.RunSync();

        Assert.Empty(m.adsDetails); // a record with such a name is no game at all
        Assert.Empty(_f.Views);
        Assert.Empty(_f.Video.Opened);
        Assert.Empty(_f.Opener.Asked);
        Assert.Equal(["/ManageVideos/Services/ManageAds.php?appid=", "/ManageVideos/AllIcons/fine.mp4"], _f.Server.Requests);
        Assert.Equal(["adsData.json", "fine.mp4"], _f.Downloads("ok"));
        // Only the new catalogue and the fine video were added, both inside the cache.
        List<string> added = [.. _f.AllFiles().Except(before).Where(p => !p.StartsWith(Path.Combine("data", "prefs"), StringComparison.Ordinal))];
        Assert.Equal([Path.Combine("data", "ZorvAds", "fine.mp4")], added);
    }

    [Theory]
    [InlineData("x; rm -rf /")]
    [InlineData("a b")]
    [InlineData("$(id)")]
    [InlineData("io.a.b&x=1")]
    [InlineData("-io.a")]
    [InlineData("io..a")]
    [InlineData("1io.a")]
    public void HostilePackageName_IsNoCandidate_AndNeverReachesTheOpener(string id)
    {
        _f.CacheCatalogue(Catalogue(("Hostile", id, "v.mp4")));
        _f.CacheVideo("v.mp4");
        _f.Launch();
        Assert.Empty(_f.Views);
        Assert.Empty(_f.Video.Opened);

        // Even a view filled by hand does not hand such an identifier over.
        ZorvAdsAction view = Sinkhole.Platform.Core.Objects.Instantiate<ZorvAdsAction>(_f.Manager!.fullscreenAdTemplate!);
        view.SetAds(new AdsDetails("Hostile", id, "", Path.Combine(_f.CacheDir, "v.mp4")), false, ZorvAdsType.FullScreen);
        view.PlayBtn();
        _f.Step();
        Assert.Empty(_f.Opener.Asked);
        Assert.Empty(_f.Views);
    }

    [Theory]
    [InlineData("io.sinkhole.marbledrift", true)]
    [InlineData("a", true)]
    [InlineData("A_b.c9", true)]
    [InlineData("", false)]
    [InlineData("io.", false)]
    [InlineData(".io", false)]
    [InlineData("io.a_.9b", false)]
    [InlineData("ío.a", false)]
    public void PackageNameForm(string id, bool ok) => Assert.Equal(ok, HouseAdNames.IsPackageName(id));

    [Theory]
    [InlineData("marble_drift.mp4", true)]
    [InlineData("clip with spaces.webm", true)]
    [InlineData("..mp4", true)]
    [InlineData("x\u007f", false)]
    public void PlainFileNameForm(string name, bool ok) => Assert.Equal(ok, HouseAdNames.IsPlainFileName(name));

    [Fact]
    public void LoneSurrogate_IsNoFileName() => Assert.False(HouseAdNames.IsPlainFileName("a" + (char)0xD800 + ".mp4"));

    [Fact]
    public void FileNameOf255BytesIsPlain_256IsNot()
    {
        Assert.True(HouseAdNames.IsPlainFileName(new string('a', 251) + ".mp4"));
        Assert.False(HouseAdNames.IsPlainFileName(new string('a', 252) + ".mp4"));
        // Bytes, not characters: 128 two-byte letters are 256 bytes.
        Assert.False(HouseAdNames.IsPlainFileName(new string('é', 128)));
    }
}
