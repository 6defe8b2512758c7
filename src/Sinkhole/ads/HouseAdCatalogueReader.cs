using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Ads;

/// <summary>
/// Reads a house-ad catalogue: a JSON array of objects whose text members <c>gametitle</c>, <c>androidid</c>,
/// <c>iosid</c> and <c>videoname</c> are matched by name (an absent member is empty, other members are ignored).
/// The text is read as it streams in, through a buffer of at most <see cref="MaxBufferBytes"/>, so a catalogue of
/// any size costs the same memory: only the kept records are held. The whole text must be JSON of that shape, or
/// nothing is taken (one log line). Inside it, records are kept in order up to <see cref="MaxRecords"/>; a record
/// whose video name is not a plain file name, that names a video a kept record names, or whose known member is
/// not a text is left out and counted. Titles longer than <see cref="MaxTitleLength"/> are cut. Any thread.
/// </summary>
public static class HouseAdCatalogueReader
{
    /// <summary>Records kept at most: a studio promotes a few games, never thousands.</summary>
    public const int MaxRecords = 50;

    /// <summary>Longest title kept, in characters as a reader counts them; a longer one ends in an ellipsis.</summary>
    public const int MaxTitleLength = 60;

    /// <summary>Longest package name or store identifier kept: longer ones are no identifier.</summary>
    public const int MaxIdLength = HouseAdNames.MaxFileNameBytes;

    /// <summary>Largest single token (a string with its escapes): the reading buffer grows at most to this.</summary>
    public const int MaxBufferBytes = 128 * 1024;

    private const int StartBufferBytes = 16 * 1024;

    private static readonly JsonReaderOptions Options = new() { MaxDepth = 64 };

    /// <summary>Reads <paramref name="utf8"/> to its end; false (with one log line naming <paramref name="what"/>) when it is not such a catalogue.</summary>
    public static bool TryRead(Stream utf8, string what, [NotNullWhen(true)] out CatalogueRead? read)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        read = null;
        var state = new Walk();
        byte[] buffer = ArrayPool<byte>.Shared.Rent(StartBufferBytes);
        try
        {
            var reader = new JsonReaderState(Options);
            int length = 0;
            bool final = false, first = true;
            while (true)
            {
                int n = utf8.Read(buffer, length, buffer.Length - length);
                final = n == 0;
                length += n;
                int start = first ? BomLength(buffer.AsSpan(0, length), final) : 0;
                if (start < 0)
                    continue; // too few bytes yet to tell whether a byte-order mark starts the text
                first = false;
                var json = new Utf8JsonReader(buffer.AsSpan(start, length - start), final, reader);
                while (json.Read())
                {
                    if (!state.Take(ref json, out string problem))
                        return Refuse(what, problem);
                }
                reader = json.CurrentState;
                int consumed = start + (int)json.BytesConsumed;
                if (final)
                    break;
                length -= consumed;
                Buffer.BlockCopy(buffer, consumed, buffer, 0, length);
                if (length == buffer.Length)
                {
                    // One token fills the whole buffer: grow it, up to what a token may take.
                    if (buffer.Length >= MaxBufferBytes)
                        return Refuse(what, $"a token is longer than {MaxBufferBytes} bytes");
                    byte[] larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    Buffer.BlockCopy(buffer, 0, larger, 0, length);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
            }
            if (!state.Ended)
                return Refuse(what, "the text ends before the array does");
            read = state.Result;
            return true;
        }
        catch (JsonException e)
        {
            return Refuse(what, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(what, e.Message);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Reads a whole text (tests, small cached files).</summary>
    public static bool TryRead(string text, string what, [NotNullWhen(true)] out CatalogueRead? read)
    {
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(text));
        return TryRead(stream, what, out read);
    }

    /// <summary>The title as shown: at most <see cref="MaxTitleLength"/> characters, a longer one cut with an ellipsis.</summary>
    public static string CutTitle(string title)
    {
        if (title.Length <= MaxTitleLength)
            return title;
        StringInfo info = new(title);
        if (info.LengthInTextElements <= MaxTitleLength)
            return title;
        return info.SubstringByTextElements(0, MaxTitleLength - 1) + "\u2026";
    }

    private static int BomLength(ReadOnlySpan<byte> bytes, bool final)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
            return 3;
        if (!final && bytes.Length < 3 && bom.StartsWith(bytes))
            return -1;
        return 0;
    }

    private static bool Refuse(string what, string problem)
    {
        Log.Warning($"house ads: {what} is not a catalogue (an array of records), nothing taken: {problem}");
        return false;
    }

    /// <summary>The walk over the tokens; kept outside the reader, which is remade for every buffer.</summary>
    private sealed class Walk
    {
        private readonly HashSet<string> _videos = new(StringComparer.Ordinal);
        private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _videosBySpan;

        // The record being read: its texts copied into buffers kept from record to record, so a record that is
        // left out (a duplicate, one past the cap) costs no allocation at all.
        private readonly char[][] _texts = [[], [], [], [], [], [], []];
        private readonly int[] _lengths = new int[7];
        private bool _started;
        private Member _member;
        private bool _open; // a record under the cap is being read
        private bool _bad;
        private int _seen; // which known members the record has had, one bit each

        public Walk() => _videosBySpan = _videos.GetAlternateLookup<ReadOnlySpan<char>>();

        public CatalogueRead Result { get; } = new();

        public bool Ended { get; private set; }

        private enum Member
        {
            None,
            Other,
            Title,
            Android,
            Ios,
            Video,
        }

        /// <summary>Takes one token; false with the reason when the text is no catalogue.</summary>
        public bool Take(ref Utf8JsonReader json, out string problem)
        {
            problem = "";
            int depth = json.CurrentDepth;
            JsonTokenType token = json.TokenType;
            if (!_started)
            {
                _started = true;
                if (token != JsonTokenType.StartArray)
                {
                    problem = $"the text starts with {Describe(token)}, not an array";
                    return false;
                }
                return true;
            }
            if (depth == 0)
            {
                Ended = token == JsonTokenType.EndArray;
                return true;
            }
            if (depth == 1)
            {
                if (token == JsonTokenType.StartObject)
                {
                    StartRecord();
                    return true;
                }
                if (token == JsonTokenType.EndObject)
                {
                    EndRecord();
                    return true;
                }
                problem = $"element {Result.Records + 1} is {Describe(token)}, not a record";
                return false;
            }
            if (depth == 2)
            {
                if (token == JsonTokenType.PropertyName)
                {
                    _member = Name(ref json);
                    return true;
                }
                if (_member is not (Member.None or Member.Other))
                    Value(ref json, token);
                _member = Member.None;
            }
            return true; // deeper tokens belong to members that are ignored (or already marked the record bad)
        }

        private void StartRecord()
        {
            Result.Records++;
            _bad = false;
            _seen = 0;
            Array.Clear(_lengths);
            _open = Result.Kept.Count < MaxRecords;
        }

        private void EndRecord()
        {
            if (!_open)
            {
                Result.OverCap++;
                return;
            }
            _open = false;
            if (_bad)
            {
                Result.BadRecords++;
                return;
            }
            ReadOnlySpan<char> video = Text(Member.Video);
            if (_videosBySpan.Contains(video))
            {
                Result.Duplicates++; // a bad name is never kept, so this is a duplicate of a good one
                return;
            }
            string videoName = video.ToString();
            if (!HouseAdNames.IsPlainFileName(videoName))
            {
                Result.BadNames++;
                return;
            }
            _videos.Add(videoName);
            Result.Kept.Add(new AdsDetail
            {
                gametitle = CutTitle(Text(Member.Title).ToString()),
                androidid = Text(Member.Android).ToString(),
                iosid = Text(Member.Ios).ToString(),
                videoname = videoName,
            });
        }

        private ReadOnlySpan<char> Text(Member member) => _texts[(int)member].AsSpan(0, _lengths[(int)member]);

        private Member Name(ref Utf8JsonReader json)
        {
            if (!_open)
                return Member.Other;
            if (json.ValueTextEquals("gametitle"u8))
                return Member.Title;
            if (json.ValueTextEquals("androidid"u8))
                return Member.Android;
            if (json.ValueTextEquals("iosid"u8))
                return Member.Ios;
            if (json.ValueTextEquals("videoname"u8))
                return Member.Video;
            return Member.Other;
        }

        private void Value(ref Utf8JsonReader json, JsonTokenType token)
        {
            if (!_open || _bad)
                return;
            int bit = 1 << (int)_member;
            if ((_seen & bit) != 0 || token != JsonTokenType.String)
            {
                _bad = true; // a member given twice, or a number, null, array or object where a text stands
                return;
            }
            _seen |= bit;
            int m = (int)_member;
            // Unescaped, a text never has more characters than its JSON form has bytes.
            int most = json.HasValueSequence ? (int)json.ValueSequence.Length : json.ValueSpan.Length;
            if (_texts[m].Length < most)
                _texts[m] = new char[Math.Max(most, 64)];
            try
            {
                _lengths[m] = json.CopyString(_texts[m]);
            }
            catch (InvalidOperationException)
            {
                _bad = true; // an escaped lone half of a character pair: no text at all
                return;
            }
            if (_member is Member.Android or Member.Ios && _lengths[m] > MaxIdLength)
                _bad = true;
        }

        private static string Describe(JsonTokenType token) => token switch
        {
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "an array",
            JsonTokenType.String => "a string",
            JsonTokenType.Number => "a number",
            JsonTokenType.True or JsonTokenType.False => "a boolean",
            JsonTokenType.Null => "null",
            _ => token.ToString(),
        };
    }
}
