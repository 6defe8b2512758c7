using System.Globalization;

namespace Sinkhole.Platform.Storage;

/// <summary>One setting: its key, its type and its value. Only the field matching <see cref="Kind"/> is meaningful.</summary>
public readonly record struct SettingEntry
{
    private SettingEntry(string key, SettingKind kind, int intValue, float floatValue, string stringValue)
    {
        Key = key;
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public string Key { get; }
    public SettingKind Kind { get; }

    /// <summary>The value when <see cref="Kind"/> is <see cref="SettingKind.Int"/>, else 0.</summary>
    public int IntValue { get; }

    /// <summary>The value when <see cref="Kind"/> is <see cref="SettingKind.Float"/>, else 0.</summary>
    public float FloatValue { get; }

    /// <summary>The value when <see cref="Kind"/> is <see cref="SettingKind.String"/>, else empty.</summary>
    public string StringValue { get; }

    /// <summary>"int", "float" or "string": the name used in the settings file and in listings.</summary>
    public string TypeName => Kind switch
    {
        SettingKind.Int => "int",
        SettingKind.Float => "float",
        _ => "string",
    };

    /// <summary>The value as invariant-culture text; floats use the shortest text that reads back exactly.</summary>
    public string ValueText => Kind switch
    {
        SettingKind.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => StringValue,
    };

    public static SettingEntry ForInt(string key, int value) => new(key, SettingKind.Int, value, 0f, "");
    public static SettingEntry ForFloat(string key, float value) => new(key, SettingKind.Float, 0, value, "");
    public static SettingEntry ForString(string key, string value) => new(key, SettingKind.String, 0, 0f, value);

    /// <summary>
    /// "key TAB type TAB value" on a single line. Tabs, line breaks, backslashes and control characters
    /// in the key or value are written as backslash escapes, so every entry stays on one line.
    /// </summary>
    public string ToPrintLine() =>
        string.Concat(SettingsText.Escape(Key), "\t", TypeName, "\t", SettingsText.Escape(ValueText));

    /// <summary>True when both hold the same key, type and value (floats compared bit for bit).</summary>
    internal bool SameAs(SettingEntry other) =>
        Kind == other.Kind
        && IntValue == other.IntValue
        && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue)
        && string.Equals(StringValue, other.StringValue, StringComparison.Ordinal)
        && string.Equals(Key, other.Key, StringComparison.Ordinal);
}
