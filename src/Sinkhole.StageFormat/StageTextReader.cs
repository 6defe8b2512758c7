using System.Globalization;
using System.Numerics;
using Sinkhole.SafeText;

namespace Sinkhole.StageFormat;

/// <summary>
/// Reads stage texts: records ended by ';' (the piece after the last ';' is dropped), fields cut at ',',
/// vectors as x@y@z. Pieces are cut at the separators exactly, nothing trimmed; numbers use '.' whatever the
/// machine's culture and may carry white space around them. Numbers must lie in the ranges of a block on a platform
/// (below), and a stage holds at most <see cref="MaxRecords"/> records: a record outside them is reported and left
/// out, since the physics library fails on such sizes and a huge heap would stall every frame.
/// </summary>
public static class StageTextReader
{
    private const int FieldCount = 5;

    /// <summary>Records read from one stage; the largest shipped stage has 383.</summary>
    public const int MaxRecords = 2000;

    /// <summary>Each axis of a block's scale lies in [<see cref="MinScale"/>, <see cref="MaxScale"/>] (shipped: 0.08 to 0.3).</summary>
    public const float MinScale = 0.01f;
    public const float MaxScale = 10f;

    /// <summary>Each axis of a block's position lies within ±<see cref="MaxOffset"/> of the stage (shipped: within ±1.6).</summary>
    public const float MaxOffset = 50f;

    /// <summary>A heading lies within ±<see cref="MaxHeading"/> degrees, ten turns either way (shipped: 0 to 359).</summary>
    public const float MaxHeading = 3600f;

    // Field text quoted in a reason is cut to this many characters.
    private const int QuotedChars = 40;

    /// <summary>
    /// Reads every record of <paramref name="text"/> in order. A malformed record is passed to
    /// <paramref name="onBadRecord"/> with its index (from 0), its text and why, and left out.
    /// </summary>
    public static List<StageRecord> Read(string text, Action<int, string, string>? onBadRecord = null)
    {
        string[] pieces = text.Split(';');
        int count = pieces.Length - 1;
        int read = Math.Min(count, MaxRecords);
        var records = new List<StageRecord>(Math.Max(0, read));
        for (int i = 0; i < read; i++)
        {
            if (TryReadRecord(pieces[i], out StageRecord record, out string? error))
                records.Add(record);
            else
                onBadRecord?.Invoke(i, pieces[i], error!);
        }
        if (count > MaxRecords)
        {
            onBadRecord?.Invoke(MaxRecords, pieces[MaxRecords], string.Create(CultureInfo.InvariantCulture,
                $"the stage has {count} records, more than {MaxRecords} records; this one and the rest, {count - MaxRecords} in all, are not read"));
        }
        return records;
    }

    public static bool TryReadRecord(string piece, out StageRecord record, out string? error)
    {
        record = default;
        string[] fields = piece.Split(',');
        if (fields.Length < FieldCount)
        {
            error = $"{fields.Length} fields, at least {FieldCount} needed";
            return false;
        }
        if (!TryReadVector(fields[1], out Vector3 scale, out error))
        {
            error = "scale: " + error;
            return false;
        }
        if (!InRange(scale, MinScale, MaxScale))
        {
            error = Invariant($"scale {scale.X}@{scale.Y}@{scale.Z} is outside {MinScale} to {MaxScale}");
            return false;
        }
        if (!TryReadVector(fields[2], out Vector3 position, out error))
        {
            error = "position: " + error;
            return false;
        }
        if (!InRange(position, -MaxOffset, MaxOffset))
        {
            error = Invariant($"position {position.X}@{position.Y}@{position.Z} is outside -{MaxOffset} to {MaxOffset}");
            return false;
        }
        if (!TryReadNumber(fields[3], out float heading))
        {
            error = $"heading '{Quote(fields[3])}' is not a number";
            return false;
        }
        if (!(MathF.Abs(heading) <= MaxHeading))
        {
            error = Invariant($"heading {heading} is outside -{MaxHeading} to {MaxHeading} degrees");
            return false;
        }
        record = new StageRecord(fields[0], scale, position, heading, fields[4]);
        error = null;
        return true;
    }

    public static bool TryReadVector(string text, out Vector3 vector, out string? error)
    {
        vector = default;
        string[] parts = text.Split('@');
        if (parts.Length < 3)
        {
            error = $"'{Quote(text)}' has {parts.Length} of 3 numbers";
            return false;
        }
        Span<float> v = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!TryReadNumber(parts[i], out v[i]))
            {
                error = $"'{Quote(parts[i])}' is not a number";
                return false;
            }
        }
        vector = new Vector3(v[0], v[1], v[2]);
        error = null;
        return true;
    }

    public static bool TryReadNumber(string text, out float value)
    {
        bool ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        // Infinity and NaN spelled out parse but would wreck the physics.
        return ok && float.IsFinite(value);
    }

    private static bool InRange(Vector3 v, float min, float max) =>
        v.X >= min && v.X <= max && v.Y >= min && v.Y <= max && v.Z >= min && v.Z <= max;

    private static string Quote(string text) => LogSafe.Clean(text, QuotedChars);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
