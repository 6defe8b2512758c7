/*
 * Feeds generated replies to the house-ad sync and to the two JSON readers, and checks rules that
 * must hold for any input. The generators build up from texts and names to records and whole
 * catalogues, while NearJson mixes valid values with damaged replies. FuzzBudget.Run draws the
 * cases and calls each property. The reader tests take their expected answer from Parse, which
 * uses the standard JSON reader, so the code under test is not its own judge. Each case opens its
 * own LogCapture, because the number of log lines is part of what is checked.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Sinkhole.Ads;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Tests.Game.HouseAds;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Fuzz;

/// <summary>
/// The web service's replies as anyone could write them: catalogues of any records, sizes and names go through
/// the sync to a cache of at most fifty good records with one download each, and the two reply readers take a
/// text only when it is JSON of their shape, answering anything else with one log line.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class HouseAdReplyFuzzTests
{
    /// <summary>
    /// Ordinary names stand beside path pieces, control characters, an over-long name and a lone
    /// surrogate. The list is short enough for names to repeat within a catalogue, which exercises
    /// the rule of one download per video.
    /// </summary>
    private static readonly string[] Names =
    [
        "a.mp4", "b.mp4", "c.webm", "", ".", "..", "../x.mp4", "a/b.mp4", "-i", "x\ny.mp4", "adsData.json", "Zoë.mp4",
        "\U0001F600.mp4", " a.mp4", "a.mp4 ", "%2e%2e", "CON", new string('v', 256), "\uD800.mp4",
    ];

    /// <summary>
    /// The long titles run from 55 to 200 characters, on both sides of the 60 text elements allowed
    /// in the cache.
    /// </summary>
    private static readonly Gen<string> Text = Gen.Frequency(
        (4, Gen.String[0, 12]),
        (1, Gen.OneOf("", "\"", "\\", "\u2028", "\u202E", "\0", "</script>", "\U0001F600")),
        (1, Gen.Int[55, 200].Select(n => new string('T', n))));

    /// <summary>
    /// The numbered form adds 81 more names, v0 to v80, so a catalogue can hold more distinct names
    /// than the fifty the cache may keep.
    /// </summary>
    private static readonly Gen<string> Name = Gen.Frequency(
        (3, Gen.Int[0, Names.Length - 1].Select(i => Names[i])),
        (2, Gen.Int[0, 80].Select(i => $"v{i}.mp4")),
        (1, Gen.String[1, 10]));

    /// <summary>A record: each known member present or not, as a text or (rarely) something else, with extra members.</summary>
    private static readonly Gen<string> Record = Gen.Select(Text, Text, Name, Gen.Int[0, 15], Gen.Int[0, 2]).Select((title, id, video, present, extras) =>
    {
        // The bits of present choose the members: 1 title, 2 androidid, 4 iosid, 8 videoname. For
        // example, 5 gives a title and an iosid but no video, and 0 gives a video name alone.
        var parts = new List<string>();
        if ((present & 1) != 0)
            parts.Add("\"gametitle\":" + Json(title));
        if ((present & 2) != 0)
            parts.Add("\"androidid\":" + Json(id));
        // With two extras the iosid becomes a number, a member of the wrong kind in an otherwise
        // normal record.
        if ((present & 4) != 0)
            parts.Add("\"iosid\":" + (extras == 2 ? "7" : Json(id)));
        if ((present & 8) != 0 || present == 0)
            parts.Add("\"videoname\":" + Json(video));
        // The brackets inside the nested list and its text would mislead a reader that looked for
        // the end of a record by matching characters.
        for (int i = 0; i < extras; i++)
            parts.Add($"\"extra{i}\":{{\"list\":[1,\"[x]\",null,{{}}]}}");
        return "{" + string.Join(",", parts) + "}";
    });

    /// <summary>
    /// One catalogue in five repeats a single record up to 3000 times, covering both large replies
    /// and duplicates; n may be 0, which gives an empty array.
    /// </summary>
    private static readonly Gen<string> Catalogues = Gen.Frequency(
        (4, Record.Array[0, 80].Select(r => "[" + string.Join(",", r) + "]")),
        (1, Gen.Select(Record, Gen.Int[0, 3000]).Select((r, n) => "[" + string.Join(",", Enumerable.Repeat(r, n)) + "]")));

    [Fact]
    public void Any_catalogue_reply_leaves_a_cache_of_at_most_fifty_good_records_each_video_asked_for_once()
    {
        FuzzBudget.Run("house-ad catalogue reply, through the sync", Catalogues, reply =>
        {
            using var f = new HouseAdFixture { Priority = 0 };
            f.ServeCatalogue(reply);
            using var log = new LogCapture();
            f.Launch();
            f.RunSync();

            // The reply is read directly to get the expected records, and the cache is read back
            // with the same reader. Equal lists show that the sync wrote what was kept, in the
            // same order.
            Assert.True(HouseAdCatalogueReader.TryRead(reply, "the reply", out CatalogueRead? read));
            Assert.True(HouseAdCatalogueReader.TryRead(File.ReadAllText(f.CatalogueFile), "the cache", out CatalogueRead? cached));
            Assert.Equal(read.Kept.Select(Texts), cached.Kept.Select(Texts));
            Assert.InRange(cached.Kept.Count, 0, 50);
            // Names are compared ordinally, so two that differ only in case count as different
            // videos.
            Assert.Equal(cached.Kept.Count, cached.Kept.Select(r => r.videoname).Distinct(StringComparer.Ordinal).Count());
            Assert.All(cached.Kept, r => Assert.True(HouseAdNames.IsPlainFileName(r.videoname)));
            // The length is counted in text elements, so an emoji made of two chars counts as one.
            Assert.All(cached.Kept, r => Assert.InRange(new System.Globalization.StringInfo(r.gametitle).LengthInTextElements, 0, 60));
            // Each record is either kept or skipped, duplicates included: 3000 copies of one good
            // record give 1 kept and 2999 skipped.
            Assert.Equal(read.Records, read.Kept.Count + read.Skipped);

            // One request for the catalogue, one for each kept video; nothing else is asked for.
            string[] videos = [.. f.Server.Requests.Skip(1)];
            Assert.Equal(cached.Kept.Count, videos.Length);
            Assert.Equal(videos.Length, videos.Distinct(StringComparer.Ordinal).Count());
            // The catalogue's download is left out by name. Names holds "adsData.json" too, and
            // keeping a video so called would make the two counts differ.
            Assert.Equal(videos.Length, f.Events.Named("download").Count(e => e["name"] != "adsData.json"));
            // The summary, and a line per missing video at most.
            Assert.InRange(log.Lines.Count, 1, videos.Length + 2);
        }, shortCases: 25);
    }

    /// <summary>
    /// Below depth 3 only leaves are produced, so the nesting ends. The leaves include numbers that
    /// do not fit an int, such as 2147483648, and the member names include "Ratepriority", which
    /// differs from a known one only in case.
    /// </summary>
    private static readonly Gen<string> JsonValue = Gen.Recursive<string>((depth, self) =>
    {
        Gen<string> leaf = Gen.OneOf(
            Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.OneOf("0", "-0", "3.5", "1e999", "2147483648", "true", "false", "null", "\"3\"", "\"\"", "[]", "{}"),
            Text.Select(Json));
        if (depth > 3)
            return leaf;
        Gen<string> member = Gen.Select(Gen.OneOf("ratepriority", "adspriority", "zorvadspriority", "gametitle", "androidid", "iosid",
            "videoname", "list", "Ratepriority", ""), self, (k, v) => Json(k) + ":" + v);
        return Gen.Frequency(
            (3, leaf),
            (2, member.Array[0, 5].Select(m => "{" + string.Join(",", m) + "}")),
            (1, self.Array[0, 4].Select(e => "[" + string.Join(",", e) + "]")));
    });

    private static readonly string[] Replies =
    [
        """[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]""", """{"ratepriority":3}""", "[{}]", "[]",
        """[{"zorvadspriority":1,"list":[1,2]}]""", """[{"gametitle":"G","androidid":"io.a","iosid":"1","videoname":"v.mp4"}]""",
    ];

    /// <summary>
    /// At most four edits keep a damaged reply close to valid JSON, where a careless reader is
    /// likeliest to accept it. The last choice wraps one to three values in an array, since an
    /// array of exactly one record is a shape the configuration reader can take.
    /// </summary>
    private static Gen<string> NearJson()
    {
        Gen<string> tokens = TextMutation.Tokens(true, ["[", "]", "{", "}", ",", ":", "\"", "null", "1e999", "]]]", "[{"], TextMutation.Awkward,
            TextMutation.WildNumbers);
        return Gen.Frequency(
            (2, JsonValue),
            (2, TextMutation.Of(Replies, tokens, maxEdits: 4, maxLength: 4000)),
            (1, JsonValue.Array[1, 3].Select(v => "[" + string.Join(",", v) + "]")));
    }

    [Fact]
    public void The_ads_configuration_reader_takes_only_JSON_holding_one_record_and_says_so_once_otherwise()
    {
        FuzzBudget.Run("ads configuration reader, any text", NearJson(), text =>
        {
            using var log = new LogCapture();
            bool read = AdsConfigurationReader.TryRead(text, out MonetizationManager.ApiDetails? details);
            JsonElement? record = OneRecord(text);
            // A refusal needs only its single log line. The property does not require every
            // one-record text to be accepted, since a member may hold a value that is no int.
            if (!read)
            {
                Assert.Single(log.Lines);
                return;
            }
            Assert.Empty(log.Lines);
            Assert.NotNull(record);
            Assert.Equal(Member(record.Value, "ratepriority"), details!.ratepriority);
            Assert.Equal(Member(record.Value, "adspriority"), details.adspriority);
            Assert.Equal(Member(record.Value, "zorvadspriority"), details.zorvadspriority);
        }, shortCases: 2000);
    }

    [Fact]
    public void The_catalogue_reader_takes_only_a_JSON_array_of_records_and_says_so_once_otherwise()
    {
        FuzzBudget.Run("house-ad catalogue reader, any text", NearJson(), text =>
        {
            using var log = new LogCapture();
            bool read = HouseAdCatalogueReader.TryRead(text, "the text", out CatalogueRead? catalogue);
            // All is true for an empty array, so "[]" must be read, with zero records.
            bool arrayOfRecords = Parse(text) is JsonDocument doc && doc.RootElement.ValueKind == JsonValueKind.Array
                && doc.RootElement.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Object);
            // Every JSON array of records is read (a record of the wrong kind is skipped, not the catalogue).
            Assert.Equal(arrayOfRecords, read);
            if (!read)
            {
                Assert.Single(log.Lines);
                return;
            }
            Assert.Empty(log.Lines);
            // Records counts the array's elements before any are skipped, so it can be larger than
            // the number kept.
            Assert.Equal(Parse(text)!.RootElement.GetArrayLength(), catalogue!.Records);
            Assert.InRange(catalogue.Kept.Count, 0, 50);
        }, shortCases: 2000);
    }

    /// <summary>The one record a configuration reply holds, read by an independent reader, or null.</summary>
    private static JsonElement? OneRecord(string text)
    {
        if (Parse(text) is not JsonDocument doc)
            return null;
        JsonElement root = doc.RootElement;
        // Only an array of exactly one element is unwrapped. "[]" or an array of two stays an
        // array and gives null below.
        if (root.ValueKind == JsonValueKind.Array && root.GetArrayLength() == 1)
            root = root[0];
        return root.ValueKind == JsonValueKind.Object ? root : null;
    }

    /// <summary>
    /// A missing member counts as 0. GetInt32 throws for a text, null, a fraction or a number out
    /// of range, so the property fails if the reader accepted such a value.
    /// </summary>
    private static int Member(JsonElement record, string name) =>
        record.TryGetProperty(name, out JsonElement v) ? v.GetInt32() : 0;

    /// <summary>The text as JSON (after one byte-order mark, as a saved file may start), by the standard reader.</summary>
    private static JsonDocument? Parse(string text)
    {
        try
        {
            // The mark is removed first because the standard reader refuses it at the start of
            // UTF-8 bytes; a second one would still make the text invalid.
            return JsonDocument.Parse(Encoding.UTF8.GetBytes(text.StartsWith('\uFEFF') ? text[1..] : text));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Json(string s) => JsonSerializer.Serialize(s);

    /// <summary>
    /// Tuples compare by value, so records from two separate reads can be matched without relying
    /// on equality in AdsDetail.
    /// </summary>
    private static (string, string, string, string) Texts(AdsDetail d) => (d.gametitle, d.androidid, d.iosid, d.videoname);
}
