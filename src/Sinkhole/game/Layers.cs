namespace Sinkhole.Game;

/// <summary>The collision layers the game moves blocks between.</summary>
public static class Layers
{
    /// <summary>A fallen block, in the instant before it goes.</summary>
    public const int Fallen = 0;
    public const int KillResting = 9;
    public const int SaveResting = 10;
    /// <summary>Resting layer + 3: inside the hole's suction field.</summary>
    public const int KillInField = 12;
    public const int SaveInField = 13;
    /// <summary>Platform floors: only resting blocks stand on them.</summary>
    public const int PlatformFloor = 20;
    /// <summary>The floor with a real opening that travels with the hole.</summary>
    public const int HoleFloor = 21;
    /// <summary>The hole's trigger volumes.</summary>
    public const int HoleTriggers = 22;
    /// <summary>Platform walls and doors: everything that moves bumps into them.</summary>
    public const int PlatformWalls = 23;
    /// <summary>Scenery that takes no part in physics.</summary>
    public const int Scenery = 31;

    public const int FieldShift = 3;

    public static bool IsKill(int layer) => layer is KillResting or KillInField;
    public static bool IsSave(int layer) => layer is SaveResting or SaveInField;
}
