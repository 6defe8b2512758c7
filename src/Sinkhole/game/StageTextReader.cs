using System.Globalization;
using System.Numerics;

namespace Sinkhole.Game;

/// <summary>
/// Reads stage texts: records ended by ';' (the piece after the last ';' is dropped), fields cut at ',',
/// vectors as x@y@z. Pieces are cut at the separators exactly, nothing trimmed; numbers use '.' whatever the
/// machine's culture and may carry white space around them.
/// </summary>
public static class StageTextReader
{
    private const int FieldCount = 5;

    /// <summary>
    /// Reads every record of <paramref name="text"/> in order. A malformed record is passed to
    /// <paramref name="onBadRecord"/> with its index (from 0), its text and why, and left out.
    /// </summary>
    public static List<StageRecord> Read(string text, Action<int, string, string>? onBadRecord = null)
    {
        string[] pieces = text.Split(';');
        var records = new List<StageRecord>(Math.Max(0, pieces.Length - 1));
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            if (TryReadRecord(pieces[i], out StageRecord record, out string? error))
                records.Add(record);
            else
                onBadRecord?.Invoke(i, pieces[i], error!);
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
        if (!TryReadVector(fields[2], out Vector3 position, out error))
        {
            error = "position: " + error;
            return false;
        }
        if (!TryReadNumber(fields[3], out float heading))
        {
            error = $"heading '{fields[3]}' is not a number";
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
            error = $"'{text}' has {parts.Length} of 3 numbers";
            return false;
        }
        Span<float> v = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!TryReadNumber(parts[i], out v[i]))
            {
                error = $"'{parts[i]}' is not a number";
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
}
