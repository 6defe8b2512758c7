using System.Globalization;

namespace Sinkhole.Ads;

/// <summary>
/// What one reading of a catalogue gave: the records kept (in order, each video named once) and how many of the
/// others were left out, and why. <see cref="Summary"/> is the one log line for all of them.
/// </summary>
public sealed class CatalogueRead
{
    public List<AdsDetail> Kept { get; } = [];

    /// <summary>Records in the text, kept or not.</summary>
    public int Records { get; set; }

    /// <summary>Records after the first <see cref="HouseAdCatalogueReader.MaxRecords"/> kept ones, not looked at.</summary>
    public int OverCap { get; set; }

    /// <summary>Records whose video name is not a plain file name.</summary>
    public int BadNames { get; set; }

    /// <summary>Records naming a video an earlier kept record names.</summary>
    public int Duplicates { get; set; }

    /// <summary>Records with a member of the wrong kind (a number or null where a text stands, a member given twice).</summary>
    public int BadRecords { get; set; }

    public int Skipped => OverCap + BadNames + Duplicates + BadRecords;

    /// <summary>"12 records skipped: 9 bad names, 3 duplicates" (only the reasons that occurred), or "" when none was.</summary>
    public string Summary()
    {
        if (Skipped == 0)
            return "";
        var reasons = new List<string>(4);
        Add(reasons, BadNames, "bad name", "bad names");
        Add(reasons, Duplicates, "duplicate", "duplicates");
        Add(reasons, BadRecords, "bad record", "bad records");
        if (OverCap > 0)
            reasons.Add(string.Create(CultureInfo.InvariantCulture, $"{OverCap} over the cap of {HouseAdCatalogueReader.MaxRecords}"));
        string records = Skipped == 1 ? "record" : "records";
        return string.Create(CultureInfo.InvariantCulture, $"{Skipped} {records} skipped: {string.Join(", ", reasons)}");
    }

    private static void Add(List<string> reasons, int count, string one, string many)
    {
        if (count > 0)
            reasons.Add(string.Create(CultureInfo.InvariantCulture, $"{count} {(count == 1 ? one : many)}"));
    }
}
