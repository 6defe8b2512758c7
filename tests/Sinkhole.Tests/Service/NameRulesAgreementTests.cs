using Sinkhole.Ads;
using Sinkhole.Service.Store;

namespace Sinkhole.Tests.Service;

/// <summary>
/// The service refuses the names the game would refuse. The two programs keep their own copy of the rules (the
/// service does not load the game), so this table holds them to one answer, with one known difference: the service
/// also refuses video names with invisible formatting characters (a direction override hides the real name on a
/// page and in the log), which the game would take.
/// </summary>
public sealed class NameRulesAgreementTests
{
    public static TheoryData<string> Names => new()
    {
        "io.sinkhole.game", "a", "a.b_c.d9", "io..game", ".io", "io.", "1io.game", "io.1game", "io.sin-khole", "io.sinkhole.gäme",
        "marble_drift.mp4", "-clip.mp4", ".", "..", "../clip.mp4", "a\\b.mp4", "adsData.json", "clip\u0001.mp4", "clip\u202E.mp4",
        "clip\uFFFE.mp4", "\uD800.mp4", new string('é', 127) + ".mp4", new string('é', 128), "", " ", "clip.mp4 ",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ServiceAndGame_ReadEveryNameAlike(string name)
    {
        Assert.Equal(HouseAdNames.IsPackageName(name), StoreRules.IsPackageName(name));
        Assert.Equal(HouseAdNames.IsPlainFileName(name) && !name.Any(StoreRules.IsControlOrFormat), StoreRules.IsVideoName(name));
    }
}
