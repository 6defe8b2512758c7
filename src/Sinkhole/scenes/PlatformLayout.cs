namespace Sinkhole.Scenes;

/// <summary>The measurements of one stage's platform, relative to its origin (the stage's parent sits there too).</summary>
public static class PlatformLayout
{
    /// <summary>Inner half width of the playing area along x.</summary>
    public const float HalfWidth = 1.0f;
    /// <summary>Near and far inner edges of the playing area along z.</summary>
    public const float NearZ = -1.4f;
    public const float FarZ = 2.0f;
    public const float CenterZ = (NearZ + FarZ) / 2f;

    public const float FloorThickness = 0.4f;
    /// <summary>How deep the floor's collider reaches below the surface.</summary>
    public const float FloorCollisionDepth = 0.06f;
    public const float WallThickness = 0.12f;
    public const float WallHeight = 0.28f;
    public const float DoorHeight = 0.34f;

    /// <summary>
    /// Floor between the playing area's near edge and the front door, and the front door's lower height: with the
    /// camera's pitch the door then hides nothing of the hole at the near limit, rim included.
    /// </summary>
    public const float FrontMargin = 0.1f;
    public const float FrontDoorHeight = 0.15f;
}
