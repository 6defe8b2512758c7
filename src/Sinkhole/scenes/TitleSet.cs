using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.Player;
using Sinkhole.UI;
using static Sinkhole.Scenes.PlatformLayout;

namespace Sinkhole.Scenes;

/// <summary>
/// The title's stage, drawn as the game draws a stage: the game's camera over the sea, the near end of a platform
/// (floor, side walls, the front door) with the islands beyond it, the game's hole with its depth, and a few blocks
/// of the game's shapes, lit and shadowed, for the title's animation to drop in. The hole stands where the card's
/// letters come out of it (<see cref="TitleCard.HoleAt"/>). Colours come from the shared slot materials: the
/// current theme's, or the starting colours before the first game.
/// </summary>
public static class TitleSet
{
    /// <summary>Shapes and sizes of the blocks that drop in.</summary>
    private static readonly (MeshKind Mesh, float Size)[] BlockShapes =
    [
        (MeshKind.Box, 0.16f),
        (MeshKind.Sphere, 0.15f),
        (MeshKind.Box, 0.13f),
    ];

    /// <summary>The hole (scaled as it opens) and the blocks, which the title's animation moves.</summary>
    public readonly record struct Parts(Transform Hole, Transform[] Blocks);

    public static Parts Build(Camera camera)
    {
        SceneLight.Apply();
        camera.FieldOfView = GameScene.CameraFieldOfView;
        camera.Transform.Position = Drone.FlyOffset;
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, GameScene.CameraPitch * (MathF.PI / 180f));
        camera.GroundBackground = SlotMaterials.Water;

        // The card is laid out at 540 x 960 reference pixels over the view; its hole's point on the ground is the hole's place.
        float scale = Screen.Height / 960f;
        var screen = new Vector3(Screen.Width / 2f + TitleCard.HoleAt.X * scale, Screen.Height / 2f + TitleCard.HoleAt.Y * scale, 0f);
        Ray ray = camera.ScreenPointToRay(screen);
        Vector3 ground = ray.Direction.Y < -1e-4f ? ray.GetPoint(-ray.Origin.Y / ray.Direction.Y) : new Vector3(0f, 0f, -PlayerController.Offset);

        var root = new SceneObject("TitleSet");
        root.Transform.Position = new Vector3(ground.X, 0f, ground.Z + PlayerController.Offset);
        Transform t = root.Transform;
        float depth = FarZ - NearZ + FrontMargin;
        float middleZ = (FarZ + NearZ - FrontMargin) / 2f;
        float outerWidth = 2f * (HalfWidth + WallThickness);
        SceneObject floor = SceneParts.Drawn("Floor", t, MeshKind.Box, new Vector3(0f, -FloorThickness / 2f, middleZ),
            new Vector3(outerWidth, FloorThickness, depth + 2f * WallThickness), ObjectColor.LightColor);
        // After the hole's cut, which keeps the floor off the opening.
        floor.GetComponent<MeshRenderer>()!.Order = HoleRig.GroundOrder;
        foreach (float side in new[] { -1f, 1f })
        {
            SceneParts.Drawn(side < 0 ? "WallLeft" : "WallRight", t, MeshKind.Box, new Vector3(side * (HalfWidth + WallThickness / 2f), WallHeight / 2f, middleZ),
                new Vector3(WallThickness, WallHeight, depth), ObjectColor.DarkColor);
        }
        SceneParts.Drawn("FrontBlock", t, MeshKind.Box, new Vector3(0f, FrontDoorHeight / 2f, NearZ - FrontMargin - WallThickness / 2f),
            new Vector3(outerWidth, FrontDoorHeight, WallThickness), ObjectColor.DoorColor);
        WaterScenery.Build(t, GameScene.WaterDepth);

        SceneObject hole = SceneParts.Empty("Hole", t, new Vector3(0f, 0f, -PlayerController.Offset));
        HoleRig.BuildLook(hole.Transform);

        var blocks = new Transform[BlockShapes.Length];
        for (int i = 0; i < blocks.Length; i++)
        {
            (MeshKind mesh, float size) = BlockShapes[i];
            SceneObject block = SceneParts.Drawn("Block", t, mesh, Vector3.Zero, new Vector3(size), ObjectColor.KillColor);
            block.GetComponent<MeshRenderer>()!.CastsShadow = true;
            blocks[i] = block.Transform;
        }
        return new Parts(hole.Transform, blocks);
    }
}
