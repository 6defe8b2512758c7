/*
 * Converts a batch of statistics to JSON bytes and back, checking on the way in but not on the way
 * out. TryRead bounds the size and turns JSON errors into a reason, TryReadBatch walks the outer
 * object, and TryReadEvent reads each event and compares its fields with what StatKind.Fields
 * lists for its kind. One forward-only reader is passed by reference through them, so each method
 * must leave it on the last token of what it read. Field names are spelled in WriteEvent, in the
 * switch of TryReadEvent and through WireName, and the three must agree.
 */
using System.Text.Json;

namespace Sinkhole.Telemetry;

/// <summary>
/// The batch's JSON, written by the game and read (and held to the catalogue) by the service:
/// <c>{"install":"…","game":"…","version":"…","bucket":N,"events":[{"kind":"levelWin","at":MS,"level":1,…}]}</c>.
/// The reader refuses the whole batch at its first fault, with a reason a developer can act on.
/// </summary>
public static class StatBatchJson
{
    /// <summary>Events this far behind or ahead of the service's clock are refused (a clock set wildly wrong).</summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromDays(30);
    /// <summary>
    /// Both limits are also written out in words in the reason given by TryReadEvent, so change
    /// that text along with them.
    /// </summary>
    public static readonly TimeSpan MaxAhead = TimeSpan.FromDays(1);

    /// <summary>
    /// Nothing is validated or counted here: a batch over MaxBytes or MaxEvents is written all the
    /// same and then refused by TryRead. The caller keeps it within the limits, with the help of
    /// SizeOf.
    /// </summary>
    public static byte[] Write(StatBatch batch)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, and disposing it does that. The inner
        // block must therefore end before the buffer is read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("install", batch.Install);
            json.WriteString("game", batch.Game);
            json.WriteString("version", batch.Version);
            json.WriteNumber("bucket", batch.Bucket);
            json.WriteStartArray("events");
            foreach (StatEvent e in batch.Events)
                WriteEvent(json, e);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The bytes one event adds to a batch (with its separating comma), to cut batches under the cap.</summary>
    public static int SizeOf(StatEvent e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
            WriteEvent(json, e);
        // The added byte is the comma. The outer object with install, game, version and bucket is
        // not counted, so a caller filling a batch up to the cap must leave room for it.
        return (int)buffer.Length + 1;
    }

    /// <summary>
    /// Fields that are null are left out rather than written as null, since the reader counts a
    /// name as present whatever its value and refuses one the kind does not carry. Seconds go out
    /// with at most two decimals, so 12.346 becomes 12.35.
    /// </summary>
    private static void WriteEvent(Utf8JsonWriter json, StatEvent e)
    {
        json.WriteStartObject();
        json.WriteString("kind", e.Kind);
        json.WriteNumber("at", e.At);
        if (e.Level is int level) json.WriteNumber("level", level);
        if (e.Stage is string stage) json.WriteString("stage", stage);
        if (e.Seconds is double seconds) json.WriteNumber("seconds", Math.Round(seconds, 2));
        if (e.Stars is int stars) json.WriteNumber("stars", stars);
        if (e.Network is string network) json.WriteString("network", network);
        if (e.AdKind is string adKind) json.WriteString("adKind", adKind);
        if (e.Answer is string answer) json.WriteString("answer", answer);
        if (e.Video is string video) json.WriteString("video", video);
        json.WriteEndObject();
    }

    /// <summary>
    /// Gives true with a batch and an empty reason, or false with a null batch and a reason. The
    /// length is checked before parsing, so an oversized body costs no reading. The time is passed
    /// in, and the whole batch is judged against that one moment.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> body, DateTimeOffset now, out StatBatch batch, out string reason)
    {
        batch = null!;
        if (body.Length > StatBatch.MaxBytes)
        {
            reason = $"the batch is {body.Length} bytes, over the {StatBatch.MaxBytes}";
            return false;
        }
        try
        {
            // A valid batch nests three deep: the batch, its events array and an event. Going
            // deeper than four makes the reader throw, which ends in the catch below, as do broken
            // JSON and the exception from Text.
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 4 });
            return TryReadBatch(ref reader, now.ToUnixTimeMilliseconds(), out batch, out reason);
        }
        catch (JsonException e)
        {
            reason = "not JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// The reader is a struct, so it must go by ref: a copy would advance alone and leave the
    /// caller at the old token.
    /// </summary>
    private static bool TryReadBatch(ref Utf8JsonReader r, long now, out StatBatch batch, out string reason)
    {
        batch = null!;
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject)
            return Fail("the batch is not a JSON object", out reason);
        string? install = null, game = null, version = null;
        int? bucket = null;
        List<StatEvent>? events = null;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            string name = r.GetString()!;
            r.Read();
            switch (name)
            {
                // The when guard accepts a name only while its value is unset. A second "install"
                // matches no case and falls to default, which is why that reason also speaks of a
                // name coming twice.
                case "install" when install is null:
                    install = Text(ref r);
                    if (!IsInstallId(install))
                        return Fail("install is not 32 lower-case hexadecimal digits", out reason);
                    break;
                case "game" when game is null:
                    game = Text(ref r);
                    if (!IsPackageName(game))
                        return Fail("game is not a package name", out reason);
                    break;
                case "version" when version is null:
                    version = Text(ref r);
                    if (version.Length is 0 or > 32 || !version.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '+'))
                        return Fail("version is not 1 to 32 letters, digits, '.', '-' or '+'", out reason);
                    break;
                case "bucket" when bucket is null:
                    // The token type is tested first because TryGetInt32 throws on a token that is
                    // not a number. For a number such as 12.5 it returns false. The same order is
                    // used for the numbers of an event.
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int b) || b is < 0 or > 99)
                        return Fail("bucket is not a whole number from 0 to 99", out reason);
                    bucket = b;
                    break;
                case "events" when events is null:
                    if (r.TokenType != JsonTokenType.StartArray)
                        return Fail("events is not an array", out reason);
                    events = [];
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    {
                        // Checked before the next event is parsed: the 1000th is accepted, and the
                        // 1001st ends the reading without being looked into.
                        if (events.Count == StatBatch.MaxEvents)
                            return Fail($"more than {StatBatch.MaxEvents} events", out reason);
                        if (!TryReadEvent(ref r, now, out StatEvent e, out string why))
                            return Fail($"event {events.Count + 1}: {why}", out reason);
                        events.Add(e);
                    }
                    break;
                default:
                    return Fail($"'{Printable(name)}' is not a field of a batch, or comes twice", out reason);
            }
        }
        if (install is null || game is null || version is null || bucket is null || events is null)
            return Fail("a batch needs install, game, version, bucket and events", out reason);
        if (events.Count == 0)
            return Fail("the batch holds no events", out reason);
        // One more Read is needed to look past the closing brace; it returns false when only white
        // space is left.
        if (r.Read())
            return Fail("text after the batch", out reason);
        batch = new StatBatch(install, game, version, bucket.Value, events);
        reason = "";
        return true;
    }

    /// <summary>
    /// Expects the reader on the event's first token and leaves it on the closing brace, so the
    /// caller's next Read reaches the following event or the end of the array. Values are checked
    /// one by one as they come, but whether they belong to the kind is settled after the loop,
    /// because "kind" may stand anywhere in the object.
    /// </summary>
    private static bool TryReadEvent(ref Utf8JsonReader r, long now, out StatEvent e, out string reason)
    {
        e = default;
        if (r.TokenType != JsonTokenType.StartObject)
            return Fail("not an object", out reason);
        string? kind = null;
        long? at = null;
        int? level = null, stars = null;
        double? seconds = null;
        string? stage = null, network = null, adKind = null, answer = null, video = null;
        // Serves twice: a repeated name fails to add, and after the loop the set shows which
        // fields the event really had.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            string name = r.GetString()!;
            if (!seen.Add(name))
                return Fail($"'{Printable(name)}' comes twice", out reason);
            r.Read();
            switch (name)
            {
                case "kind":
                    kind = Text(ref r);
                    // Refusing an unknown kind here is what lets the checks after the loop index
                    // StatKind.Fields without a missing key.
                    if (!StatKind.Fields.ContainsKey(kind))
                        return Fail($"'{Printable(kind)}' is not a kind of statistic", out reason);
                    break;
                case "at":
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetInt64(out long ms))
                        return Fail("at is not a whole number of milliseconds", out reason);
                    // Both ends are inclusive: an event exactly 30 days old still passes, and one
                    // a millisecond older does not.
                    if (ms < now - (long)MaxAge.TotalMilliseconds || ms > now + (long)MaxAhead.TotalMilliseconds)
                        return Fail("at is more than 30 days ago or a day ahead", out reason);
                    at = ms;
                    break;
                case "level":
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int l) || l is < 1 or > 100_000)
                        return Fail("level is not a whole number from 1 to 100000", out reason);
                    level = l;
                    break;
                case "stars":
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int s) || s is < 0 or > 3)
                        return Fail("stars is not a whole number from 0 to 3", out reason);
                    stars = s;
                    break;
                case "seconds":
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetDouble(out double sec) || !double.IsFinite(sec) || sec is < 0 or > 86_400)
                        return Fail("seconds is not a number from 0 to 86400", out reason);
                    seconds = sec;
                    break;
                case "stage":
                    stage = Text(ref r);
                    if (stage.Length is 0 or > 32 || !stage.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                        return Fail("stage is not 1 to 32 letters, digits, '-' or '_'", out reason);
                    break;
                case "network":
                    // Null means a text outside the list; a value that is no text throws instead.
                    // The reason spells the allowed names by hand, so keep it in step with
                    // StatKind.Networks. The same holds for adKind and answer.
                    network = OneOf(ref r, StatKind.Networks);
                    if (network is null)
                        return Fail("network is not StartApp or AudienceNetwork", out reason);
                    break;
                case "adKind":
                    adKind = OneOf(ref r, StatKind.AdKinds);
                    if (adKind is null)
                        return Fail("adKind is not splash, interstitial or rewarded", out reason);
                    break;
                case "answer":
                    answer = OneOf(ref r, StatKind.Answers);
                    if (answer is null)
                        return Fail("answer is not rate or later", out reason);
                    break;
                case "video":
                    video = Text(ref r);
                    if (!IsVideoName(video))
                        return Fail("video is not a plain file name", out reason);
                    break;
                default:
                    return Fail($"'{Printable(name)}' is not a field of a statistic", out reason);
            }
        }
        if (kind is null || at is null)
            return Fail("a statistic needs kind and at", out reason);
        // This loop refuses fields the kind does not list, and the next refuses listed fields that
        // are absent, so together they demand an exact match. If a kind listed only Level, an
        // event with level and stars would fail here, and one with neither would fail below.
        foreach (string name in seen)
        {
            if (name is not ("kind" or "at") && !StatKind.Fields[kind].Any(f => WireName(f) == name))
                return Fail($"a {kind} does not carry {name}", out reason);
        }
        foreach (StatField field in StatKind.Fields[kind])
        {
            if (!seen.Contains(WireName(field)))
                return Fail($"a {kind} needs {WireName(field)}", out reason);
        }
        e = new StatEvent(kind, at.Value)
        {
            Level = level, Stage = stage, Seconds = seconds, Stars = stars, Network = network, AdKind = adKind, Answer = answer, Video = video,
        };
        reason = "";
        return true;
    }

    /// <summary>
    /// Lower-casing suits one-word names, but AdKind would become "adkind", which neither the
    /// writer nor the reader's switch uses. Another field with a capital inside its wire name needs
    /// its own arm here.
    /// </summary>
    public static string WireName(StatField field) => field switch
    {
        StatField.AdKind => "adKind",
        _ => field.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Throwing keeps the callers short: TryRead catches it and gives "not JSON: a text was
    /// expected". A JSON null is refused this way too.
    /// </summary>
    private static string Text(ref Utf8JsonReader r) =>
        r.TokenType == JsonTokenType.String ? r.GetString()! : throw new JsonException("a text was expected");

    /// <summary>
    /// The comparison is exact, so a different letter case counts as no match.
    /// </summary>
    private static string? OneOf(ref Utf8JsonReader r, string[] allowed)
    {
        string text = Text(ref r);
        return Array.IndexOf(allowed, text) >= 0 ? text : null;
    }

    public static bool IsInstallId(string text) =>
        text.Length == 32 && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>
    /// Needs at least two parts, each starting with a letter: "com.example" passes, while "game",
    /// "a..b" and "com.1up" do not.
    /// </summary>
    private static bool IsPackageName(string text)
    {
        if (text.Length is 0 or > 150)
            return false;
        string[] parts = text.Split('.');
        return parts.Length >= 2 && parts.All(p => p.Length > 0 && char.IsAsciiLetter(p[0]) && p.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));
    }

    /// <summary>
    /// The length test comes first, since text[0] would throw on an empty name. The bound 0x7F
    /// keeps names to ASCII; spaces are allowed.
    /// </summary>
    private static bool IsVideoName(string text) =>
        text.Length is > 0 and <= 255 && text is not ("." or "..") && text[0] != '-'
        && text.All(c => !char.IsControl(c) && c is not ('/' or '\\') && c < 0x7F);

    /// <summary>
    /// Text from the batch is quoted in reasons, so it is cut to 40 characters, and control
    /// characters and quote marks become '?' to keep the message on one line and its quotes paired.
    /// </summary>
    private static string Printable(string text) =>
        new([.. text.Take(40).Select(c => char.IsControl(c) || c is '"' or '\'' ? '?' : c)]);

    private static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }
}
