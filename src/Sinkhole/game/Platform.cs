using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Game;

/// <summary>One stage's floor, walls and doors; its markers bound where the hole may go.</summary>
public sealed class Platform : Behaviour
{
    public float horizontalLimit;
    public float verticalLimit;

    public Level? level;
    public SceneObject? frontBlock;
    public SceneObject? backBlock;

    /// <summary>Middle of the playing area.</summary>
    public Transform? center;
    /// <summary>A point on the playing area's right edge.</summary>
    public Transform? right;
    /// <summary>A point on the playing area's far edge.</summary>
    public Transform? top;

    /// <summary>The floor's extent in the platform's own terms, walls and margins included: x within ±<see cref="floorHalfWidth"/>, z from <see cref="floorNearZ"/> to <see cref="floorFarZ"/>.</summary>
    public float floorHalfWidth;
    public float floorNearZ;
    public float floorFarZ;

    /// <summary>True when a world point lies over or under this platform's floor (not beyond one of its edges).</summary>
    public bool covers(Vector3 worldPosition)
    {
        Vector3 local = worldPosition - Transform.Position;
        return MathF.Abs(local.X) <= floorHalfWidth && local.Z >= floorNearZ && local.Z <= floorFarZ;
    }

    public void calculateLimits()
    {
        horizontalLimit = right!.Position.X - center!.Position.X;
        verticalLimit = top!.Position.Z - center.Position.Z;
    }

    public void calculateLimits(float playerRange)
    {
        calculateLimits();
        horizontalLimit -= playerRange;
        verticalLimit -= playerRange;
    }

    public void setStart() => ShowDoors();

    public void setEnd() => ShowDoors();

    /// <summary>Doors never open in this game.</summary>
    public void openGate() { }

    private void ShowDoors()
    {
        frontBlock?.SetActive(true);
        backBlock?.SetActive(true);
    }
}
