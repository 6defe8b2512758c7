namespace Sinkhole.Platform.Storage;

/// <summary>The type of value a setting holds.</summary>
public enum SettingKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
