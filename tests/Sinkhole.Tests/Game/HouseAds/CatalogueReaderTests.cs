/*
 * Passes catalogue text to HouseAdCatalogueReader.TryRead, as a string or as a stream, and checks
 * the CatalogueRead that comes back: its kept records, its counts and its summary. The cases go
 * from text refused whole, through single records left out, to the limits on record count, title
 * length and string length. Record builds a well-formed record around one video name, and Texts
 * flattens a kept record for comparison. Where logged problems are counted, a LogCapture is opened
 * before the call.
 */
using System.Text;
using Sinkhole.Ads;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>
/// The catalogue reader: JSON first, an array of records or nothing; records read by member name; bad names,
/// duplicates and records past the cap left out and counted for one summary line; long titles cut.
/// </summary>
public sealed class CatalogueReaderTests
{
    /// <summary>
    /// One element that is not an object costs the whole text, as in "[{},null]", where a good
    /// record comes first. A wrong value inside a record costs that record alone, see
    /// RecordWithAMemberOfTheWrongKind.
    /// </summary>
    [Theory]
    [InlineData("""[], "x": 1""")]
    [InlineData("""[{}""")]
    [InlineData("""[{"videoname":"a.mp4"}]]""")]
    [InlineData("""{"AdsList": []}""")]
    [InlineData("""{"gametitle":"x","videoname":"a.mp4"}""")]
    [InlineData("[1]")]
    [InlineData("[[]]")]
    [InlineData("[{},null]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("<html>login</html>")]
    [InlineData("""[{"videoname":"a.mp4",}]""")]
    public void TextThatIsNoArrayOfRecords_GivesNothing_WithOneLogLine(string text)
    {
        using var log = new LogCapture();
        Assert.False(HouseAdCatalogueReader.TryRead(text, "the test", out CatalogueRead? read));
        Assert.Null(read);
        Assert.Single(log.Problems);
    }

    [Fact]
    public void Records_AreReadByMemberName_AbsentOnesEmpty_OthersIgnored()
    {
        const string text = """
            [{"n":5,"gametitle":"Tall \u00c5","androidid":"io.a.tall","iosid":"1","videoname":"tall.mp4","more":{"x":[1,{"y":null}]}},
             {"videoname":"bare.mp4"}]
            """;
        // A leading byte order mark must not make the text invalid.
        Assert.True(HouseAdCatalogueReader.TryRead("\uFEFF" + text, "the test", out CatalogueRead? read));
        Assert.Equal(2, read.Records);
        Assert.Equal(0, read.Skipped);
        Assert.Equal(("Tall Å", "io.a.tall", "1", "tall.mp4"), Texts(read.Kept[0]));
        Assert.Equal(("", "", "", "bare.mp4"), Texts(read.Kept[1]));
        Assert.Equal("", read.Summary());
    }

    [Fact]
    public void LeftOutRecords_AreCountedForOneSummaryLine()
    {
        // The example of a bad sync: 9 bad names and 3 duplicates among 14 records.
        var records = new List<string> { Record("a.mp4"), Record("b.mp4") };
        // The name adsData.json is the catalogue's own file in the cache folder, so a video of
        // that name would take the same path.
        foreach (string bad in new[] { "", ".", "..", "../x", "a/b", "-i", "x\ny", "adsData.json", new string('v', 300) })
            records.Add(Record(bad));
        // Each repeat counts, not each name: a.mp4 twice more and b.mp4 once more make 3
        // duplicates. With the 9 bad names that is 12 of 14 left out.
        records.AddRange([Record("a.mp4"), Record("b.mp4"), Record("a.mp4")]);
        Assert.True(HouseAdCatalogueReader.TryRead("[" + string.Join(",", records) + "]", "the test", out CatalogueRead? read));
        Assert.Equal(["a.mp4", "b.mp4"], read.Kept.Select(r => r.videoname));
        Assert.Equal("12 records skipped: 9 bad names, 3 duplicates", read.Summary());
    }

    /// <summary>
    /// A null member makes a record bad, while an absent one reads as empty. A member given twice
    /// is bad too; neither value wins.
    /// </summary>
    [Theory]
    [InlineData("""{"gametitle":5,"videoname":"x.mp4"}""")]
    [InlineData("""{"gametitle":"a","videoname":null}""")]
    [InlineData("""{"videoname":["x.mp4"]}""")]
    [InlineData("""{"videoname":"x.mp4","videoname":"y.mp4"}""")]
    [InlineData("""{"androidid":{"id":"io.a"},"videoname":"x.mp4"}""")]
    public void RecordWithAMemberOfTheWrongKind_IsLeftOut_AndTheRestRead(string bad)
    {
        // The bad record stands first, so the good one is found only if reading resumes exactly
        // after it.
        Assert.True(HouseAdCatalogueReader.TryRead($"[{bad},{Record("fine.mp4")}]", "the test", out CatalogueRead? read));
        Assert.Equal(["fine.mp4"], read.Kept.Select(r => r.videoname));
        Assert.Equal("1 record skipped: 1 bad record", read.Summary());
    }

    /// <summary>
    /// At about 75 characters a record, the largest case is some 1.5 million characters long and is
    /// still accepted.
    /// </summary>
    [Theory]
    [InlineData(49, 49, 0)]
    [InlineData(50, 50, 0)]
    [InlineData(51, 50, 1)]
    [InlineData(20_000, 50, 19_950)]
    public void AtMostFiftyRecordsAreKept_TheRestCountedAsOverTheCap(int count, int kept, int over)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < count; i++)
            text.Append(i > 0 ? "," : "").Append(Record($"v{i}.mp4"));
        Assert.True(HouseAdCatalogueReader.TryRead(text.Append(']').ToString(), "the test", out CatalogueRead? read));
        // Records counts what was seen, not what was kept: 51 records give Records 51, Kept 50 and
        // OverCap 1.
        Assert.Equal(count, read.Records);
        Assert.Equal(kept, read.Kept.Count);
        Assert.Equal("v0.mp4", read.Kept[0].videoname);
        Assert.Equal(over, read.OverCap);
    }

    /// <summary>
    /// The ellipsis is part of the sixty: a title of 61 becomes 59 letters and the ellipsis, while
    /// one of 60 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(60_000, 60)]
    [InlineData(61, 60)]
    [InlineData(60, 60)]
    [InlineData(5, 5)]
    public void LongTitles_AreCutToSixtyCharactersWithAnEllipsis(int length, int shown)
    {
        string title = new('T', length);
        Assert.True(HouseAdCatalogueReader.TryRead($$"""[{"gametitle":"{{title}}","videoname":"v.mp4"}]""", "the test", out CatalogueRead? read));
        string read0 = read.Kept[0].gametitle;
        Assert.Equal(shown, read0.Length);
        Assert.Equal(length > 60, read0.EndsWith('\u2026'));
    }

    [Fact]
    public void Cutting_NeverSplitsACharacterInTwo()
    {
        // This emoji takes two UTF-16 units, so 70 of them have a Length of 140. The cut keeps 59
        // whole ones and the ellipsis: sixty counted in characters, though Length is then 119.
        string title = string.Concat(Enumerable.Repeat("\U0001F600", 70));
        string cut = HouseAdCatalogueReader.CutTitle(title);
        Assert.Equal(string.Concat(Enumerable.Repeat("\U0001F600", 59)) + "\u2026", cut);
    }

    [Theory]
    [InlineData(100_000, true)]     // a long unknown member, across many reading buffers
    [InlineData(200_000, false)]    // longer than any text the reader takes
    public void LongStrings_StreamThroughTheBuffer_UpToTheLimit(int length, bool read)
    {
        string text = $$"""[{"notes":"{{new string('n', length)}}","videoname":"v.mp4"},{{Record("w.mp4")}}]""";
        using var log = new LogCapture();
        // At 1000 bytes a read, the string of 100,000 spans at least a hundred reads. The second
        // record shows that the reader has kept its place.
        using var slow = new TrickleStream(Encoding.UTF8.GetBytes(text), 1000);
        Assert.Equal(read, HouseAdCatalogueReader.TryRead(slow, "the test", out CatalogueRead? got));
        if (read)
            Assert.Equal(["v.mp4", "w.mp4"], got!.Kept.Select(r => r.videoname));
        else
            Assert.Single(log.Problems);
    }

    /// <summary>
    /// Quote escapes the name, so one with a line break is still valid JSON and is refused for the
    /// name, not the syntax.
    /// </summary>
    private static string Record(string video) =>
        $$"""{"gametitle":"G","androidid":"io.a.g","iosid":"1","videoname":{{HouseAdFixture.Quote(video)}}}""";

    private static (string, string, string, string) Texts(AdsDetail d) => (d.gametitle, d.androidid, d.iosid, d.videoname);

    /// <summary>A stream that hands out at most a few bytes a read, as a slow disk or pipe would.</summary>
    private sealed class TrickleStream(byte[] bytes, int most) : MemoryStream(bytes)
    {
        /// <summary>
        /// A short read is not the end of the stream; only zero is. Span reads on a class derived
        /// from MemoryStream also come through this overload, so the limit holds for them.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, most));
    }
}
