using System.Globalization;
using System.Numerics;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// Reads pointer scripts: one event a line, <c>time kind x y</c>, where time is seconds since the start of the
/// run, kind is <c>press</c>, <c>move</c> or <c>release</c>, and x, y are window pixels measured from the top left
/// (as a mouse reports them), at most <see cref="MaxCoordinate"/> away. <c>release</c> may leave out x and y to lift where the pointer is. Anything after a
/// <c>#</c> is a comment; blank lines are ignored. Times must not go backwards; a press while pressed and a release
/// while released are refused. A bad line is logged with its number and skipped. Example, a drag to the right:
/// <code>
/// # press in the middle of a 540 x 960 window, drag 100 px right, lift
/// 0.50 press 270 700
/// 0.60 move 320 700
/// 0.70 move 370 700
/// 0.80 release
/// </code>
/// Numbers use the invariant culture (a dot for decimals). A line whose word after the time is one of
/// <see cref="ScriptCommands"/> is kept as a <see cref="ScriptCommand"/> instead (times of commands and pointer
/// events share one order).
/// </summary>
public static class PointerScript
{
    /// <summary>Farthest a pointer position may lie from the window's origin, in pixels, on either axis. Far beyond
    /// any screen; positions past it overflow the camera's arithmetic and would leave the hole nowhere.</summary>
    public const float MaxCoordinate = 1_000_000f;

    public static List<PointerEvent> Parse(string text, string sourceName = "pointer script") =>
        ParseAll(text, sourceName).Pointer;

    /// <summary>Pointer events and command lines of a script text.</summary>
    public static (List<PointerEvent> Pointer, List<ScriptCommand> Commands) ParseAll(string text, string sourceName = "pointer script")
    {
        var events = new List<PointerEvent>();
        var commands = new List<ScriptCommand>();
        double lastTime = 0;
        bool down = false;
        Vector2 position = Vector2.Zero;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            string[] parts = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
                continue;

            if (parts.Length >= 2 && ScriptCommands.IsKnown(parts[1]))
            {
                if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at)
                    || !double.IsFinite(at) || at < 0 || at < lastTime)
                {
                    Log.Warning($"{sourceName} line {i + 1}: '{parts[0]}' is not a time at or after the previous line's; skipped: '{lines[i].Trim()}'");
                    continue;
                }
                commands.Add(new ScriptCommand(at, parts[1..], i + 1));
                lastTime = at;
                continue;
            }

            string? error = TryParseLine(parts, position, out PointerEvent e);
            if (error is null && e.Time < lastTime)
                error = $"time {e.Time.ToString(CultureInfo.InvariantCulture)} is before the previous event's";
            if (error is null && e.Kind == PointerEventKind.Press && down)
                error = "press while already pressed";
            if (error is null && e.Kind == PointerEventKind.Release && !down)
                error = "release while not pressed";
            if (error is not null)
            {
                Log.Warning($"{sourceName} line {i + 1}: {error}; skipped: '{lines[i].Trim()}'");
                continue;
            }

            events.Add(e with { Line = i + 1 });
            lastTime = e.Time;
            position = e.Position;
            if (e.Kind != PointerEventKind.Move)
                down = e.Kind == PointerEventKind.Press;
        }
        return (events, commands);
    }

    /// <summary>Reads a script file; a missing or unreadable file logs a warning and gives no events.</summary>
    public static List<PointerEvent> Load(string path) => LoadAll(path).Pointer;

    /// <summary>Pointer events and command lines of a script file; a missing or unreadable file logs a warning and gives none.</summary>
    public static (List<PointerEvent> Pointer, List<ScriptCommand> Commands) LoadAll(string path)
    {
        try
        {
            return ParseAll(File.ReadAllText(path), Path.GetFileName(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"pointer script '{path}' unreadable: {ex.Message}");
            return ([], []);
        }
    }

    private static string? TryParseLine(string[] parts, Vector2 lastPosition, out PointerEvent e)
    {
        e = default;
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time)
            || !double.IsFinite(time) || time < 0)
            return $"'{parts[0]}' is not a time in seconds";
        if (parts.Length < 2)
            return "missing event kind";

        PointerEventKind kind;
        switch (parts[1].ToLowerInvariant())
        {
            case "press": kind = PointerEventKind.Press; break;
            case "move": kind = PointerEventKind.Move; break;
            case "release": kind = PointerEventKind.Release; break;
            default: return $"unknown event kind '{parts[1]}' (press, move or release)";
        }

        Vector2 position = lastPosition;
        if (parts.Length == 2)
        {
            if (kind != PointerEventKind.Release)
                return $"{parts[1]} needs x and y";
        }
        else if (parts.Length == 4)
        {
            if (!TryCoordinate(parts[2], out float x) || !TryCoordinate(parts[3], out float y))
                return $"'{parts[2]} {parts[3]}' is not a pixel position";
            if (MathF.Abs(x) > MaxCoordinate || MathF.Abs(y) > MaxCoordinate)
                return $"'{parts[2]} {parts[3]}' lies more than {MaxCoordinate.ToString(CultureInfo.InvariantCulture)} px from the window";
            position = new Vector2(x, y);
        }
        else
        {
            return $"expected 'time kind x y', got {parts.Length} fields";
        }
        e = new PointerEvent(time, kind, position);
        return null;
    }

    private static bool TryCoordinate(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
