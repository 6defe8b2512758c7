using System.Numerics;
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.Motion;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;
using Sinkhole.Player;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The scene "Editor": one platform with the hole at its start, seen from the game's camera in the current theme,
/// with the editor's grid, reach and blocks on it and its panels around: counts and messages at the top, the
/// palette and the tools at the bottom, and the prompt for a new stage's name.
/// </summary>
public static class EditorScene
{
    public static void Build()
    {
        CollisionMatrix.Apply(PhysicsWorld.Current);
        SceneLight.Apply();
        new SceneObject("MovesManager").AddComponent<MovesManager>();

        SceneObject cameraObject = new("Main Camera");
        cameraObject.Transform.Position = Drone.FlyOffset;
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, GameScene.CameraPitch * (MathF.PI / 180f));
        Camera.Main = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = GameScene.CameraFieldOfView;
            c.BackgroundColor = SlotMaterials.Sky;
        });
        GameScene.BuildWater();

        Template[] shapes = BlockTemplates.Create();
        SceneObject platform = Objects.Instantiate(PlatformTemplate.Create(shapes));
        platform.GetComponent<Game.Platform>()?.setStart();
        HoleRig.Create(null);
        ThemeSetup.Build();

        var editorRoot = new SceneObject("EditorStage");
        EditorController controller = new SceneObject("EditorController").AddComponent<EditorController>();
        controller.view = new EditorView(editorRoot.Transform);
        EditorPanelBuilder.Build(controller);
    }
}
