/*
 * Gives the same reply texts to the game's readers and to the console's, and requires one answer
 * from both. Each test first compares whether the reply is taken at all, the game's bool against
 * the console's null, and compares values only if it is. The rows carry no expected results: the
 * game's reader is the measure, so a row may be good or bad input as long as both sides agree.
 */
using System.Text;
using Sinkhole.Ads;
using Sinkhole.Service.OperatorConsole;

namespace Sinkhole.Tests.Service;

/// <summary>
/// The console's "what a device receives" page reads the replies with its own copy of the game's rules (the service
/// does not load the game). These tables hold the copy to the game's readers: same replies taken, same values,
/// same records kept.
/// </summary>
public sealed class ConsoleReadsLikeTheGameTests
{
    /// <summary>
    /// The rows vary the outer shape, a leading byte order mark, missing, repeated and null fields,
    /// numbers of the wrong type or size, and text that is cut off or empty.
    /// </summary>
    public static TheoryData<string> AdsConfigurations => new()
    {
        """[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]""",
        """{"ratepriority":1,"adspriority":1,"zorvadspriority":1}""",
        """[{"adspriority":4}]""",
        """[{"adspriority":4,"other":[1,2]}]""",
        "\uFEFF[{\"adspriority\":2}]",
        """[{"ratepriority":1},{"ratepriority":2}]""",
        """[{"adspriority":"3"}]""",
        """[{"adspriority":3.5}]""",
        """[{"adspriority":1e999}]""",
        """[{"adspriority":1,"adspriority":2}]""",
        """[{"adspriority":null}]""",
        """[[{"adspriority":1}]]""",
        "[]", "null", "not json", "",
        """[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}""",
    };

    [Theory]
    [MemberData(nameof(AdsConfigurations))]
    public void AdsConfiguration_TakenAndReadAlike(string reply)
    {
        bool game = MonetizationManager.TryReadApiDetails(reply, out MonetizationManager.ApiDetails? details);
        (DeviceReading.ReadPriorities? console, _) = DeviceReading.ReadAdsConfiguration(Encoding.UTF8.GetBytes(reply));
        Assert.Equal(game, console is not null);
        if (game)
            Assert.Equal((details!.ratepriority, details.adspriority, details.zorvadspriority), (console!.RatePriority, console.AdsPriority, console.ZorvAdsPriority));
    }

    /// <summary>
    /// Beyond broken JSON, the rows try names, types and sizes. The title of 61 'é' is 61
    /// characters but 122 bytes in UTF-8, so a length limit counted in different units by the two
    /// sides could show up as a difference.
    /// </summary>
    public static TheoryData<string> Catalogues => new()
    {
        """[{"gametitle":"Marble Drift","androidid":"io.sinkhole.marbledrift","iosid":"1","videoname":"marble_drift.mp4"}]""",
        "[]",
        """[{"gametitle":"A","androidid":"io.a","videoname":"a.mp4"},{"gametitle":"B","androidid":"io.b","videoname":"a.mp4"}]""",
        """[{"gametitle":"A","androidid":"io.a","videoname":"../a.mp4"},{"gametitle":"B","androidid":"io.b","videoname":"adsData.json"},{"videoname":"-x.mp4"},{"videoname":"ok.mp4"}]""",
        """[{"gametitle":3,"videoname":"a.mp4"},{"gametitle":"T","gametitle":"U","videoname":"b.mp4"},{"gametitle":null,"videoname":"c.mp4"},{"videoname":"d.mp4"}]""",
        """[{"gametitle":"A","androidid":"not a package","videoname":"a.mp4","extra":{"deep":[1]}}]""",
        $$"""[{"gametitle":"{{new string('t', 70)}}","androidid":"io.{{new string('a', 300)}}","videoname":"a.mp4"},{"gametitle":"{{new string('é', 61)}}","videoname":"b.mp4"}]""",
        "[" + string.Join(",", Enumerable.Range(0, 55).Select(i => $$"""{"gametitle":"G{{i}}","androidid":"io.g{{i}}","videoname":"v{{i}}.mp4"}""")) + "]",
        """{"gametitle":"not in an array"}""",
        """[1,2]""",
        """[{"gametitle":"A","videoname":"a.mp4"}""",
        "not json",
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Catalogue_TakenAlike_WithTheSameRecordsKept(string reply)
    {
        bool game = HouseAdCatalogueReader.TryRead(reply, "test catalogue", out CatalogueRead? read);
        (IReadOnlyList<DeviceReading.Advert>? console, _) = DeviceReading.ReadCatalogue(Encoding.UTF8.GetBytes(reply), "io.sinkhole.game");
        Assert.Equal(game, console is not null);
        if (!game)
            return;
        // The console also lists records it rejects, marked by a Problem that begins with "left
        // out". Those are dropped here; a record with no problem, or with another one, counts as
        // kept. Rewording that prefix would break this filter.
        IEnumerable<DeviceReading.Advert> kept = console!.Where(a => !(a.Problem?.StartsWith("left out", StringComparison.Ordinal) ?? false));
        // Compares the sequences item by item, so the order of the kept records must agree as well
        // as their values.
        Assert.Equal(read!.Kept.Select(d => (d.gametitle, d.androidid, d.videoname)), kept.Select(a => (a.ShownTitle, a.PackageName, a.VideoName)));
    }
}
