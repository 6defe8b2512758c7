using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;

namespace Sinkhole.UI;

/// <summary>
/// Colours for the hole's rim that stars earn: the theme's own rim always, and one more for every
/// <see cref="StarsPerSkin"/> stars of all the won levels together. The one picked is kept in the settings
/// store under <see cref="Key"/> (its place in <see cref="All"/>); a pick the stars no longer reach, or a value
/// that is no place, shows the theme's rim.
/// </summary>
public static class HoleSkins
{
    public const string Key = "HoleSkin";
    public const int StarsPerSkin = 30;

    public sealed record Skin(string Name, Color? Rim);

    /// <summary>The theme's rim first (no colour of its own), then the earned ones in the order they come.</summary>
    public static readonly IReadOnlyList<Skin> All =
    [
        new("Theme", null),
        new("Gold", Color.FromBytes(0xFF, 0xC1, 0x07)),
        new("Mint", Color.FromBytes(0x3D, 0xDC, 0x97)),
        new("Coral", Color.FromBytes(0xFF, 0x6F, 0x59)),
        new("Ice", Color.FromBytes(0xE8, 0xF7, 0xFF)),
        new("Violet", Color.FromBytes(0x9B, 0x5D, 0xE5)),
        new("Night", Color.FromBytes(0x1E, 0x24, 0x3A)),
    ];

    /// <summary>Raised on the main thread when the pick changes, with the new rim colour (null: the theme's).</summary>
    public static event Action<Color?>? Changed;

    static HoleSkins() => ProcessState.Register(static () => Changed = null);

    /// <summary>Skins a star total has unlocked, the theme's rim included.</summary>
    public static int Unlocked(int stars) => Math.Min(All.Count, 1 + Math.Max(0, stars) / StarsPerSkin);

    /// <summary>Stars still needed for the next skin, or null when all are unlocked.</summary>
    public static int? StarsToNext(int stars) => Unlocked(stars) < All.Count ? Unlocked(stars) * StarsPerSkin - stars : null;

    /// <summary>The kept pick, as far as <paramref name="stars"/> reach.</summary>
    public static int Chosen(int stars)
    {
        int kept = Prefs.GetInt(Key, 0);
        if (kept < 0 || kept >= All.Count)
        {
            Log.Warning($"hole skins: '{Key}' holds {kept}, which is no skin; showing the theme's rim");
            return 0;
        }
        return kept < Unlocked(stars) ? kept : 0;
    }

    /// <summary>The rim colour to draw now (null: the theme's).</summary>
    public static Color? CurrentRim() => All[Chosen(LevelRecords.StarTotal())].Rim;

    /// <summary>Keeps <paramref name="index"/> when the stars reach it; false otherwise.</summary>
    public static bool Pick(int index, int stars)
    {
        if (index < 0 || index >= Unlocked(stars))
            return false;
        Prefs.SetInt(Key, index);
        EventStream.Emit("setting", ("key", Key), ("value", index));
        Changed?.Invoke(All[index].Rim);
        return true;
    }
}
