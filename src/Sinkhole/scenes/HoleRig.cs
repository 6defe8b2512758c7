using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Rendering;
using Sinkhole.Player;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The hole and everything that travels with it: the dark opening and its rim, a floor with a real opening that
/// blocks inside the suction field stand on (they pass through the platform floor), the suction field, and the
/// fall detector under the row of platforms.
/// </summary>
public sealed class HoleRig
{
    public const float Radius = 0.3f;
    public const float RimWidth = 0.045f;
    public const float FieldRadius = 0.36f;
    /// <summary>The field reaches down to the bottom of the opening's shaft and no further: the pull turns outwards
    /// more than 0.3 below the hole, so a block that has dropped through leaves the field there and falls freely.
    /// Above, it covers blocks stacked a few high.</summary>
    public const float FieldTop = 0.35f;
    public const float FieldBottom = -OpeningDepth;
    public const float FieldHeight = FieldTop - FieldBottom;
    public const float FieldCenterY = (FieldTop + FieldBottom) / 2f;
    /// <summary>Thickness of the travelling floor, so the depth of the shaft under the opening.</summary>
    public const float OpeningDepth = 0.3f;
    /// <summary>Sides of the polygon that approximates the round opening in the travelling floor.</summary>
    public const int OpeningSides = 16;
    public const float HoleFloorOuterRadius = 1.1f;
    public const float FallDetectorY = -0.9f;
    /// <summary>Long enough for the longest run of stages.</summary>
    public const float FallDetectorLength = 400f;

    /// <summary>Not themed: the same veil of shadow over the opening in every theme.</summary>
    private static readonly Material DepthShade = new("HoleDepth", new Color(0.02f, 0.02f, 0.05f, 0.6f)) { Unlit = true };

    public required SceneObject Hole { get; init; }
    public required Transform RimMarker { get; init; }
    public required ObjectDetector SuctionDetector { get; init; }
    public required ObjectDetector FallDetector { get; init; }

    public static HoleRig Create(Transform? parent)
    {
        SceneObject hole = SceneParts.Empty("Hole", parent, new Vector3(0f, 0f, -PlayerController.Offset));
        Transform t = hole.Transform;

        SceneParts.Drawn("Opening", t, MeshKind.Disc, new Vector3(0f, 0.002f, 0f), new Vector3(2f * Radius, 1f, 2f * Radius), ObjectColor.HoleColor);
        // The opening takes the theme's hole colour; a fixed dark veil over its middle makes it read as depth in
        // every theme, also where the hole colour is close to the floor's.
        var shade = new SceneObject("Depth", t);
        shade.Transform.LocalPosition = new Vector3(0f, 0.0025f, 0f);
        shade.Transform.LocalScale = new Vector3(2f * Radius * 0.94f, 1f, 2f * Radius * 0.94f);
        shade.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Disc;
            r.Material = DepthShade;
        });
        SceneObject rim = SceneParts.Drawn("Rim", t, MeshKind.Ring, new Vector3(0f, 0.003f, 0f),
            new Vector3(2f * (Radius + RimWidth), 1f, 2f * (Radius + RimWidth)), ObjectColor.DoorColor);
        rim.GetComponent<MeshRenderer>()!.RingInner = Radius / (Radius + RimWidth);
        SceneObject marker = SceneParts.Empty("RimMarker", t, new Vector3(Radius, 0f, 0f));

        BuildOpeningFloor(t);

        SceneObject field = SceneParts.Empty("SuctionField", t, new Vector3(0f, FieldCenterY, 0f));
        field.Layer = Layers.HoleTriggers;
        field.AddComponent<CylinderCollider>(c =>
        {
            c.Radius = FieldRadius;
            c.Height = FieldHeight;
            c.IsTrigger = true;
        });
        field.AddComponent<Gravity>();
        ObjectDetector suction = field.AddComponent<ObjectDetector>();

        // The fall detector lies under the whole row of platforms rather than under the hole alone: whatever gets
        // below a floor is decided by its role, even a block that slipped past the rim as the hole raced away.
        SceneObject fall = SceneParts.Empty("FallDetector", parent, new Vector3(0f, FallDetectorY, FallDetectorLength / 2f - 5f));
        fall.Layer = Layers.HoleTriggers;
        fall.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(4f, 0.4f, FallDetectorLength);
            c.IsTrigger = true;
        });
        ObjectDetector detector = fall.AddComponent<ObjectDetector>();

        return new HoleRig { Hole = hole, RimMarker = marker.Transform, SuctionDetector = suction, FallDetector = detector };
    }

    /// <summary>A ring of boxes around a polygonal opening whose inner faces sit at the hole's radius.</summary>
    private static void BuildOpeningFloor(Transform hole)
    {
        SceneObject ring = SceneParts.Empty("OpeningFloor", hole, Vector3.Zero);
        ring.Layer = Layers.HoleFloor;
        float depth = HoleFloorOuterRadius - Radius;
        const float thickness = OpeningDepth;
        // Wide enough that neighbours overlap at the outer edge, so nothing slips between them.
        float width = 2f * HoleFloorOuterRadius * MathF.Tan(MathF.PI / OpeningSides) * 1.05f;
        for (int i = 0; i < OpeningSides; i++)
        {
            float angle = i * (2f * MathF.PI / OpeningSides);
            var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var part = new SceneObject($"Segment{i}", ring.Transform);
            part.Layer = Layers.HoleFloor;
            part.Transform.LocalPosition = dir * (Radius + depth / 2f) + new Vector3(0f, -thickness / 2f, 0f);
            part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            part.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, thickness, depth));
        }
    }
}
