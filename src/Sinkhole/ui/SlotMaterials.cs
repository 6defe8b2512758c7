using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.UI;

/// <summary>
/// The shared materials of the colour slots and the water: assets that live for the whole process, so a colour
/// written into one shows on every object of that slot, in this scene and the next.
/// </summary>
public static class SlotMaterials
{
    private static readonly Material[] Slots =
    [
        new("Save", Color.FromBytes(0x3B, 0x3F, 0x58)),
        new("Kill", Color.FromBytes(0xFF, 0x6B, 0x4A)),
        new("Dark", Color.FromBytes(0x8E, 0x9A, 0xC8)),
        new("Light", Color.FromBytes(0xE8, 0xEC, 0xF8)),
        new("Door", Color.FromBytes(0xFF, 0xB8, 0x4D)),
        new("Water", Color.FromBytes(0x5E, 0xC8, 0xF0)),
        new("Hole", Color.FromBytes(0x20, 0x22, 0x30)),
    ];

    /// <summary>The water surface's own material.</summary>
    public static Material Water { get; } = new("WaterSurface", Color.FromBytes(0x5E, 0xC8, 0xF0));

    /// <summary>The seven slot materials, indexed by <see cref="ObjectColor"/>.</summary>
    public static IReadOnlyList<Material> All => Slots;

    public static Material Get(ObjectColor slot) => Slots[(int)slot];
}
