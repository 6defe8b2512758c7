using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Rendering;
using Sinkhole.Player;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The hole and everything that travels with it: a dark shaft under a cut that opens the floor over it (so blocks
/// are seen dropping in), its rim with a soft shade around it, a floor with a real opening that
/// blocks inside the suction field stand on (they pass through the platform floor), the suction field, and the
/// fall detector under the opening; and, far under the row of platforms, the catcher of what falls off a platform.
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
    /// <summary>The fall detector hangs this far under the opening (its top 0.7 below the floor, so blocks fall clear of the
    /// floors before they go), reaching out past the travelling floor.</summary>
    public const float FallDetectorY = -0.9f;
    public const float FallDetectorHeight = 0.4f;
    public const float FallDetectorRadius = 1.5f;
    /// <summary>Below the water, where nothing that falls is seen any more.</summary>
    public const float OffPlatformY = -3f;
    /// <summary>Wide and long enough for the longest run of stages and anything thrown off one.</summary>
    public const float OffPlatformWidth = 60f;
    public const float OffPlatformLength = 400f;

    /// <summary>How far down the drawn shaft reaches: to just above the platform's underside, so it never shows
    /// below a platform seen from afar; what falls deeper is hidden by its floor.</summary>
    public const float ShaftDepth = PlatformLayout.FloorThickness - 0.01f;
    /// <summary>Width of the soft shade on the floor around the rim.</summary>
    public const float ShadeWidth = 0.09f;

    /// <summary>Draw orders: blocks and the shaft first, then the cut that opens the floor, then the floors.</summary>
    public const int CutOrder = 1;
    public const int GroundOrder = 2;

    /// <summary>Writes only depth over the opening, so the floors drawn after it leave the shaft and what falls
    /// into it in view.</summary>
    private static readonly Material Cut = new("HoleCut", Color.White) { DepthOnly = true };

    /// <summary>Not themed: the same soft darkening around the opening in every theme.</summary>
    private static readonly Material RimShade = new("HoleRimShade", new Color(0.03f, 0.03f, 0.1f, 0.4f)) { Unlit = true };

    public required SceneObject Hole { get; init; }
    public required Transform RimMarker { get; init; }
    public required ObjectDetector SuctionDetector { get; init; }
    public required ObjectDetector FallDetector { get; init; }
    public required ObjectDetector OffPlatformDetector { get; init; }

    public static HoleRig Create(Transform? parent)
    {
        SceneObject hole = SceneParts.Empty("Hole", parent, new Vector3(0f, 0f, -PlayerController.Offset));
        Transform t = hole.Transform;

        BuildLook(t);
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

        // The fall detector travels under the opening and its floor: what drops through the opening comes out under
        // that floor, usually straight down the shaft, sometimes shoved aside by the floor as the hole races away.
        // Only what is also under the platform counts (the game controller asks the platform): a block that goes
        // over a platform's edge near the hole passes through here too.
        SceneObject fall = SceneParts.Empty("FallDetector", t, new Vector3(0f, FallDetectorY, 0f));
        fall.Layer = Layers.HoleTriggers;
        fall.AddComponent<CylinderCollider>(c =>
        {
            c.Radius = FallDetectorRadius;
            c.Height = FallDetectorHeight;
            c.IsTrigger = true;
        });
        ObjectDetector detector = fall.AddComponent<ObjectDetector>();

        // Whatever leaves a platform any other way ends here, so it stops costing the physics.
        SceneObject off = SceneParts.Empty("OffPlatformDetector", parent, new Vector3(0f, OffPlatformY, OffPlatformLength / 2f - 20f));
        off.Layer = Layers.HoleTriggers;
        off.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(OffPlatformWidth, 1f, OffPlatformLength);
            c.IsTrigger = true;
        });
        ObjectDetector offDetector = off.AddComponent<ObjectDetector>();

        return new HoleRig { Hole = hole, RimMarker = marker.Transform, SuctionDetector = suction, FallDetector = detector, OffPlatformDetector = offDetector };
    }

    /// <summary>A ring of boxes around a polygonal opening whose inner faces sit at the hole's radius.</summary>
    /// <summary>What the hole looks like, under <paramref name="t"/>: the shaft, the cut that opens the floor over it,
    /// the rim and its shade (also the title's hole).</summary>
    internal static void BuildLook(Transform t)
    {
        // The shaft takes the theme's hole colour at its lip and darkens to near black at its floor.
        // A little wider than the cut, so its many-sided wall never shows a sliver of what lies behind it.
        float shaftWidth = 2f * (Radius + RimWidth * 0.5f);
        SceneParts.Drawn("Shaft", t, MeshKind.Shaft, Vector3.Zero, new Vector3(shaftWidth, ShaftDepth, shaftWidth), ObjectColor.HoleColor);
        SceneObject cut = SceneParts.Empty("Cut", t, new Vector3(0f, 0.004f, 0f));
        cut.Transform.LocalScale = new Vector3(2f * Radius, 1f, 2f * Radius);
        cut.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Disc;
            r.Material = Cut;
            r.Order = CutOrder;
        });
        // The rim has a material of its own: the theme gives it the door's colour, or one that stands out better.
        SceneObject rim = SceneParts.Empty("Rim", t, new Vector3(0f, 0.003f, 0f));
        rim.Transform.LocalScale = new Vector3(2f * (Radius + RimWidth), 1f, 2f * (Radius + RimWidth));
        rim.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Ring;
            r.RingInner = Radius / (Radius + RimWidth);
            r.Material = SlotMaterials.Rim;
        });
        // The rim colour the player picked with their stars, if any, over the theme's.
        rim.AddComponent<HoleRimSkin>();
        float shadeOuter = Radius + RimWidth + ShadeWidth;
        SceneObject shade = SceneParts.Empty("RimShade", t, new Vector3(0f, 0.0025f, 0f));
        shade.Transform.LocalScale = new Vector3(2f * shadeOuter, 1f, 2f * shadeOuter);
        shade.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Halo;
            r.RingInner = (Radius + RimWidth) / shadeOuter;
            r.Material = RimShade;
        });
    }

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
