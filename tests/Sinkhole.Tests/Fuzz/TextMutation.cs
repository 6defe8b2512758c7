using System.Text;
using CsCheck;

namespace Sinkhole.Tests.Fuzz;

/// <summary>
/// Texts made by editing good ones: a few deletions, insertions of tokens, replacements, copies of spans and cuts,
/// each at a place chosen as a fraction of the text so any edit fits any text.
/// </summary>
internal static class TextMutation
{
    private enum EditKind
    {
        Delete,
        Insert,
        Replace,
        CopySpan,
        Cut,
        SwapHalves,
    }

    private readonly record struct Edit(EditKind Kind, double At, int Length, string Token);

    /// <summary>Characters and words that upset readers: separators, signs, spaces, line breaks, control and
    /// unusual characters, a character pair, a lone half of one, a byte order mark.</summary>
    public static readonly string[] Awkward =
    [
        " ", "\t", "\n", "\r\n", "\r", "\0", "\u00a0", "\uFEFF", "\U0001F600", "\uD800", "\uDC00", "é", "\u202E",
        "-", "+", ".", "..", "e", "E", "#", "\\", "\"", "'", "%", "{0}", "x", "",
    ];

    /// <summary>Numbers that are hard on whoever uses them.</summary>
    public static readonly string[] WildNumbers =
    [
        "0", "-0", "1e10", "1e18", "-1e18", "3.4e38", "3.5e38", "1e-45", "1e-300", "1e309", "NaN", "Infinity",
        "-Infinity", "∞", "1,5", "0x10", "1_000", "٣", "99999999999999999999", "2147483648", "-2147483649", "4.", ".5",
    ];

    /// <summary><paramref name="maxEdits"/> edits at most of one of <paramref name="seeds"/>, inserting tokens of
    /// <paramref name="tokens"/>; at most <paramref name="maxLength"/> characters come out.</summary>
    public static Gen<string> Of(IReadOnlyList<string> seeds, Gen<string> tokens, int maxEdits, int maxLength)
    {
        return Gen.Select(Gen.Int[0, seeds.Count - 1], EditGen(tokens).Array[1, maxEdits],
            (seed, edits) => Apply(seeds[seed], edits, maxLength));
    }

    private static Gen<Edit> EditGen(Gen<string> tokens) =>
        Gen.Select(Gen.Enum<EditKind>(), Gen.Double[0, 1], Gen.Int[1, 64], tokens,
            (kind, at, length, token) => new Edit(kind, at, length, token));

    /// <summary>An editor of any text: the same edits as <see cref="Of"/>, kept to apply later.</summary>
    public static Gen<Func<string, string>> Editor(Gen<string> tokens, int maxEdits, int maxLength) =>
        EditGen(tokens).Array[1, maxEdits].Select(edits => (Func<string, string>)(text => Apply(text, edits, maxLength)));

    /// <summary>Tokens picked from the given lists, plus short runs of any characters (halves of character pairs
    /// only when <paramref name="surrogates"/>).</summary>
    public static Gen<string> Tokens(bool surrogates, params string[][] lists)
    {
        string[] all = [.. lists.SelectMany(l => l)];
        Gen<char> anyChar = surrogates ? Gen.Char : Gen.Char.Where(c => !char.IsSurrogate(c));
        return Gen.Frequency(
            (6, Gen.Int[0, all.Length - 1].Select(i => all[i])),
            (1, anyChar.Array[1, 4].Select(cs => new string(cs))),
            (1, Gen.String[Gen.Char["0123456789.-e"], 1, 24]));
    }

    private static string Apply(string text, Edit[] edits, int maxLength)
    {
        var s = new StringBuilder(text);
        foreach (Edit e in edits)
        {
            int at = (int)(e.At * s.Length);
            int length = Math.Min(e.Length, s.Length - at);
            switch (e.Kind)
            {
                case EditKind.Delete:
                    s.Remove(at, length);
                    break;
                case EditKind.Insert:
                    s.Insert(at, e.Token);
                    break;
                case EditKind.Replace:
                    s.Remove(at, length).Insert(at, e.Token);
                    break;
                case EditKind.CopySpan:
                    // Longer copies too: a run of whole records repeated.
                    string span = s.ToString(at, Math.Min(s.Length - at, length * 8));
                    s.Insert(at, span);
                    break;
                case EditKind.Cut:
                    s.Length = at;
                    break;
                case EditKind.SwapHalves:
                    string whole = s.ToString();
                    s.Clear().Append(whole, at, whole.Length - at).Append(whole, 0, at);
                    break;
            }
            if (s.Length > maxLength)
                s.Length = maxLength;
        }
        return s.ToString();
    }
}
