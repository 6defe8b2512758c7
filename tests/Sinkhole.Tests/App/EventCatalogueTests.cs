/*
 * Keeps three things in step: the event table in the README, EventNames.Fields and the calls in
 * src that emit events. ReadmeEvents reads the table with the Row and Field patterns, and the
 * first test compares it with the catalogue. The second searches the sources for Emit calls that
 * begin with a string literal.
 */
using System.Text.RegularExpressions;
using Sinkhole.App;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>The README's list of events is the game's catalogue, and the code names events only through it.</summary>
public sealed partial class EventCatalogueTests
{
    [GeneratedRegex(@"^\| `(?<name>[A-Za-z]+)` \| (?<fields>[^|]*) \|")]
    private static partial Regex Row();

    /// <summary>
    /// In .NET unnamed groups are numbered before named ones, so group 1 is the opening bracket,
    /// which marks an optional field.
    /// </summary>
    [GeneratedRegex(@"(\[)?`(?<field>[A-Za-z]+)`(\])?")]
    private static partial Regex Field();

    [GeneratedRegex(@"Emit\(\s*""")]
    private static partial Regex LiteralName();

    private static Dictionary<string, string[]> ReadmeEvents()
    {
        string[] lines = File.ReadAllLines(Path.Combine(RepoFiles.Root(), "README.md"));
        int start = Array.IndexOf(lines, "### Events");
        Assert.True(start >= 0, "the README has no '### Events' section");
        var events = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // The section ends at the next line that starts with '#', so tables under later headings
        // are not read.
        for (int i = start + 1; i < lines.Length && !lines[i].StartsWith('#'); i++)
        {
            Match row = Row().Match(lines[i]);
            // Prose and table lines without a name in backquotes are passed over.
            if (!row.Success)
                continue;
            // A bracketed field gets a '?' at its end: `kind`, [`reward`] becomes kind and
            // reward?, the form the catalogue must use too.
            string[] fields = [.. Field().Matches(row.Groups["fields"].Value).Select(m => m.Groups["field"].Value + (m.Groups[1].Success ? "?" : ""))];
            Assert.True(events.TryAdd(row.Groups["name"].Value, fields), $"the README lists {row.Groups["name"].Value} twice");
        }
        return events;
    }

    [Fact]
    public void TheReadmesEventList_IsTheCatalogue_NameForNameAndFieldForField()
    {
        Dictionary<string, string[]> readme = ReadmeEvents();

        // Names are sorted on both sides, so rows may stand in any order. This check also comes
        // first so that the lookup by name below can't miss.
        Assert.Equal(EventNames.Fields.Keys.Order(StringComparer.Ordinal), readme.Keys.Order(StringComparer.Ordinal));
        // Fields are compared in sequence, so their order in a README row matters.
        foreach ((string name, string[] fields) in EventNames.Fields)
            Assert.True(fields.SequenceEqual(readme[name]), $"{name}: the catalogue has {string.Join(", ", fields)}, the README {string.Join(", ", readme[name])}");
    }

    [Fact]
    public void NoEventIsNamedByALiteral_OutsideTheCatalogues()
    {
        string root = RepoFiles.Root();
        var found = new List<string>();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Files under obj are build products, not sources to be judged.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                continue;
            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                // Hits are collected as path and line, counted from 1, so one failure lists them
                // all.
                if (LiteralName().IsMatch(lines[i]))
                    found.Add($"{Path.GetRelativePath(root, file)}:{i + 1}");
            }
        }
        Assert.Empty(found);
    }
}
