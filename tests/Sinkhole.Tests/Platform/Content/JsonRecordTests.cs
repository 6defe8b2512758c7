/*
 * Exercises JsonRecord.TryRead, which fills the public fields of a plain class from JSON text. The
 * small private classes are the target shapes, and their field names are the JSON member names.
 * Tests that check logging open a LogCapture before the read, so that log.Problems can be held
 * against the outcome. A readable text gives true, a record and no problem line; a refused one
 * gives false and one line, and the refusal table also checks that the record is null.
 */
using Sinkhole.Platform.Content;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Content;

/// <summary>Records read by member name from outside text, and every way hostile text is refused.</summary>
public sealed class JsonRecordTests
{
    // Filled by the reader, never by this code.
#pragma warning disable CS0649
    private sealed class Priorities
    {
        /// <summary>
        /// Matching is by exact letter case, so these spellings are part of the tests:
        /// "RatePriority" in the text leaves this field at 0.
        /// </summary>
        public int ratepriority;
        public int adspriority;
        public int zorvadspriority;
    }

    /// <summary>
    /// A JSON null or a number for gametitle refuses the whole text instead of storing null or
    /// converting, so a record that was read keeps to the non-null declarations.
    /// </summary>
    private sealed class Titled
    {
        public string gametitle = "";
        public string videoname = "";
    }

    /// <summary>
    /// The two widths have different limits: 1e39 is too large for a float, whose maximum is about
    /// 3.4e38, while -1e300 still fits a double.
    /// </summary>
    private sealed class Measures
    {
        public float length;
        public double rate;
    }
#pragma warning restore CS0649

    private sealed class Listing
    {
        public List<Titled> AdsList = [];
    }

    [Theory]
    [InlineData("""{"ratepriority":3,"adspriority":2,"zorvadspriority":5}""", 3, 2, 5)]
    [InlineData("""{"ratepriority":3,"zorvadspriority":5}""", 3, 0, 5)]
    [InlineData("""{ "zorvadspriority" : 5 , "adspriority" : -2 , "ratepriority" : 0 }""", 0, -2, 5)]
    [InlineData("""{"ratepriority":3,"extra":{"nested":[1,2,{"x":"y"}]},"adspriority":2,"zorvadspriority":5}""", 3, 2, 5)]
    [InlineData("""{"RatePriority":3,"adspriority":2,"zorvadspriority":5}""", 0, 2, 5)]
    [InlineData("""{}""", 0, 0, 0)]
    [InlineData("\uFEFF{\"adspriority\":2}", 0, 2, 0)]
    [InlineData("""{"ratepriority":2147483647,"adspriority":-2147483648}""", 2147483647, -2147483648, 0)]
    public void Members_AreFilledByExactName_AbsentReadZero_UnknownIgnored(string text, int rate, int ads, int zorv)
    {
        using var log = new LogCapture();
        Assert.True(JsonRecord.TryRead(text, "reply", out Priorities? read));
        Assert.NotNull(read);
        Assert.Equal((rate, ads, zorv), (read.ratepriority, read.adspriority, read.zorvadspriority));
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// The first string is only a label for the failure message. The depth row counts the outer
    /// object plus 64 arrays, which makes 65. The long rows hold 1 &lt;&lt; 20 = 1,048,576 letters,
    /// and the space after the opening quote of "note" is there because a raw literal cannot end
    /// its content with a quote.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "depth 65", """{"x":""" + new string('[', 64) + new string(']', 64) + "}" },
        { "1e999 for an int", """{"ratepriority":1e999}""" },
        { "3.5 for an int", """{"ratepriority":3.5}""" },
        { "2^31 for an int", """{"ratepriority":2147483648}""" },
        { "a string where an int stands", """{"ratepriority":"3"}""" },
        { "null where an int stands", """{"ratepriority":null}""" },
        { "true where an int stands", """{"ratepriority":true}""" },
        { "duplicate members", """{"ratepriority":3,"adspriority":2,"ratepriority":9}""" },
        { "truncated text", """{"ratepriority":3,"adsprio""" },
        { "a 1 MB string", """{"ratepriority":3,"note":" """ + new string('a', 1 << 20) + "\"}" },
        { "a 1 MB member name", "{\"" + new string('a', 1 << 20) + "\":1}" },
        { "not JSON", "<html><body>502 Bad Gateway</body></html>" },
        { "empty text", "" },
        { "only white space", "  \n " },
        { "null", "null" },
        { "an array, not a record", """[{"ratepriority":3}]""" },
        { "trailing text", """{"ratepriority":3} {"ratepriority":4}""" },
        { "a comment", """{"ratepriority":3 /* three */}""" },
        { "a trailing comma", """{"ratepriority":3,}""" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileText_IsRefused_WithOneLogLine_AndNoRecord(string name, string text)
    {
        using var log = new LogCapture();
        bool ok = JsonRecord.TryRead(text, "reply", out Priorities? read);
        Assert.False(ok, name);
        Assert.Null(read);
        // Single fails on no line as well as on two, so a refusal must be reported exactly once.
        Assert.Single(log.Problems);
        Assert.StartsWith("json: reply cannot be read", log.Problems[0]);
    }

    [Fact]
    public void Depth64_IsStillRead()
    {
        // The object and 63 arrays make depth 64, one less than the refused row. The adspriority
        // member comes after the nest, so reading 7 proves that the reader got past the unknown
        // value.
        string text = """{"x":""" + new string('[', 63) + new string(']', 63) + ""","adspriority":7}""";
        Assert.True(JsonRecord.TryRead(text, "reply", out Priorities? read));
        Assert.Equal(7, read!.adspriority);
    }

    /// <summary>
    /// A number beyond the field's range is refused, not turned into infinity, and a quoted number
    /// is not converted.
    /// </summary>
    [Theory]
    [InlineData("""{"length":2.5,"rate":-1e300}""", true)]
    [InlineData("""{"length":1e999}""", false)]
    [InlineData("""{"length":1e39}""", false)]
    [InlineData("""{"rate":1e999}""", false)]
    [InlineData("""{"rate":"1"}""", false)]
    public void FloatMembers_RefuseNumbersOutOfTheirRange(string text, bool readable)
    {
        using var log = new LogCapture();
        Assert.Equal(readable, JsonRecord.TryRead(text, "reply", out Measures? read));
        Assert.Equal(readable ? 0 : 1, log.Problems.Count);
        if (readable)
            Assert.Equal((2.5f, -1e300), (read!.length, read.rate));
    }

    /// <summary>
    /// Expected text joins title and video with "|" and records with ";", so a second record
    /// without videoname gives "B|". On the refused rows it is not compared. An object where the
    /// list should stand is refused, not taken as a list of one.
    /// </summary>
    [Theory]
    [InlineData("""{"AdsList":[{"gametitle":"A","videoname":"a.mp4"},{"gametitle":"B","iosid":"x"}]}""", true, "A|a.mp4;B|")]
    [InlineData("""{"AdsList":[]}""", true, "")]
    [InlineData("""{"AdsList":[{"gametitle":null}]}""", false, "")]
    [InlineData("""{"AdsList":[{"gametitle":7}]}""", false, "")]
    [InlineData("""{"AdsList":{"gametitle":"A"}}""", false, "")]
    public void Lists_OfRecords_AreRead_AndNullForATextIsRefused(string text, bool readable, string expected)
    {
        using var log = new LogCapture();
        Assert.Equal(readable, JsonRecord.TryRead(text, "catalogue", out Listing? read));
        Assert.Equal(readable ? 0 : 1, log.Problems.Count);
        if (readable)
            Assert.Equal(expected, string.Join(";", read!.AdsList.Select(t => $"{t.gametitle}|{t.videoname}")));
    }
}
