using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;
using Sinkhole.UI;
using static Sinkhole.Scenes.PlatformLayout;

namespace Sinkhole.Scenes;

/// <summary>
/// One stage's platform: a floor that only resting blocks stand on, side walls, the two doors, the limit markers,
/// and the stage holder with its stage object.
/// </summary>
public static class PlatformTemplate
{
    public static Template Create(Template[] shapes)
    {
        var template = new Template("Platform");
        SceneObject root = template.Root;
        Transform t = root.Transform;
        // The floor and the side walls reach past the playing area's near edge by the front margin.
        float depth = FarZ - NearZ + FrontMargin;
        float middleZ = (FarZ + NearZ - FrontMargin) / 2f;
        float outerWidth = 2f * (HalfWidth + WallThickness);

        SceneObject floor = SceneParts.SolidBox("Floor", t, new Vector3(0f, -FloorThickness / 2f, middleZ),
            new Vector3(outerWidth, FloorThickness, depth + 2f * WallThickness), ObjectColor.LightColor, Layers.PlatformFloor);
        // Only a thin slab at the top collides: a block that drops below the surface through the opening and then
        // leaves the suction field is under the slab and falls on, instead of being shoved out of a thick floor.
        // Drawn after the hole's cut, which keeps the floor off the opening.
        floor.GetComponent<Platform.Rendering.MeshRenderer>()!.Order = HoleRig.GroundOrder;
        BoxCollider slab = floor.GetComponent<BoxCollider>()!;
        float slabLocal = FloorCollisionDepth / FloorThickness;
        slab.Size = new Vector3(1f, slabLocal, 1f);
        slab.Center = new Vector3(0f, 0.5f - slabLocal / 2f, 0f);
        foreach (float side in new[] { -1f, 1f })
        {
            SceneParts.SolidBox(side < 0 ? "WallLeft" : "WallRight", t,
                new Vector3(side * (HalfWidth + WallThickness / 2f), WallHeight / 2f, middleZ),
                new Vector3(WallThickness, WallHeight, depth), ObjectColor.DarkColor, Layers.PlatformWalls);
        }
        SceneObject front = SceneParts.SolidBox("FrontBlock", t, new Vector3(0f, FrontDoorHeight / 2f, NearZ - FrontMargin - WallThickness / 2f),
            new Vector3(outerWidth, FrontDoorHeight, WallThickness), ObjectColor.DoorColor, Layers.PlatformWalls);
        SceneObject back = SceneParts.SolidBox("BackBlock", t, new Vector3(0f, DoorHeight / 2f, FarZ + WallThickness / 2f),
            new Vector3(outerWidth, DoorHeight, WallThickness), ObjectColor.DoorColor, Layers.PlatformWalls);
        front.SetActive(false);
        back.SetActive(false);

        SceneObject center = SceneParts.Empty("Center", t, new Vector3(0f, 0f, CenterZ));
        SceneObject right = SceneParts.Empty("Right", t, new Vector3(HalfWidth, 0f, CenterZ));
        SceneObject top = SceneParts.Empty("Top", t, new Vector3(0f, 0f, FarZ));

        SceneObject holder = SceneParts.Empty("StageHolder", t, Vector3.Zero);
        SceneObject stageObject = SceneParts.Empty("Stage", holder.Transform, Vector3.Zero);
        Level level = stageObject.AddComponent<Level>(l => l.shapes = [.. shapes]);
        // Shown by the game controller when the stage starts; blocks are built while it is active.
        _ = level;

        WaterScenery.Build(t, GameScene.WaterDepth);

        root.AddComponent<Game.Platform>(p =>
        {
            p.level = level;
            p.frontBlock = front;
            p.backBlock = back;
            p.center = center.Transform;
            p.right = right.Transform;
            p.top = top.Transform;
            p.floorHalfWidth = HalfWidth + WallThickness;
            p.floorNearZ = NearZ - FrontMargin - WallThickness;
            p.floorFarZ = FarZ + WallThickness;
        });
        return template;
    }
}
