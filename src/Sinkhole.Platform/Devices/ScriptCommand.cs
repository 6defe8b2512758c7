namespace Sinkhole.Platform.Devices;

/// <summary>A script line that is not a pointer event: its time, its words after the time, and its line number.</summary>
public readonly record struct ScriptCommand(double Time, string[] Words, int Line)
{
    public override string ToString() => $"line {Line}: {Time.ToString(System.Globalization.CultureInfo.InvariantCulture)} {string.Join(' ', Words)}";
}
