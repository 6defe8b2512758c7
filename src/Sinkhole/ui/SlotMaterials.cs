using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.UI;

/// <summary>
/// The shared materials of the colour slots and the water: assets that live for the whole process, so a colour
/// written into one shows on every object of that slot, in this scene and the next. A process reset puts the
/// starting colours back into the same materials.
/// </summary>
public static class SlotMaterials
{
    private static readonly Color[] StartColors =
    [
        Color.FromBytes(0x3B, 0x3F, 0x58),
        Color.FromBytes(0xFF, 0x6B, 0x4A),
        Color.FromBytes(0x8E, 0x9A, 0xC8),
        Color.FromBytes(0xE8, 0xEC, 0xF8),
        Color.FromBytes(0xFF, 0xB8, 0x4D),
        Color.FromBytes(0x5E, 0xC8, 0xF0),
        Color.FromBytes(0x20, 0x22, 0x30),
    ];

    private static readonly Color WaterStart = Color.FromBytes(0x5E, 0xC8, 0xF0);
    private static readonly Color SkyStart = Color.FromBytes(0xBF, 0xE6, 0xFA);

    private static readonly Material[] Slots =
    [
        new("Save", StartColors[0]),
        new("Kill", StartColors[1]),
        new("Dark", StartColors[2]),
        new("Light", StartColors[3]),
        new("Door", StartColors[4]),
        new("Water", StartColors[5]),
        new("Hole", StartColors[6]),
    ];

    static SlotMaterials() => ProcessState.Register(RestoreStartColors);

    /// <summary>The water surface's own material.</summary>
    public static Material Water { get; } = new("WaterSurface", WaterStart);

    /// <summary>The hole's rim (<see cref="ThemeScenery.Rim"/>, else the door's colour).</summary>
    public static Material Rim { get; } = new("HoleRim", StartColors[(int)ObjectColor.DoorColor]);

    /// <summary>The sky of the current theme: every scene's camera clears to it, so a retry keeps it as it keeps the materials.</summary>
    public static Color Sky { get; set; } = SkyStart;

    /// <summary>The seven slot materials, indexed by <see cref="ObjectColor"/>.</summary>
    public static IReadOnlyList<Material> All => Slots;

    /// <summary>The slot's material; an unknown slot logs and gets the first one.</summary>
    public static Material Get(ObjectColor slot)
    {
        int i = (int)slot;
        if (i >= 0 && i < Slots.Length)
            return Slots[i];
        Log.Warning($"colour slot {i} does not exist; using slot {ObjectColor.SaveColor}");
        return Slots[0];
    }

    private static void RestoreStartColors()
    {
        for (int i = 0; i < Slots.Length; i++)
            Slots[i].Color = StartColors[i];
        Water.Color = WaterStart;
        Rim.Color = StartColors[(int)ObjectColor.DoorColor];
        Sky = SkyStart;
    }
}
