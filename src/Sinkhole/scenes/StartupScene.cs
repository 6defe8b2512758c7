/*
 * Assembles the title scene from nothing: the main camera, the title set with its card, the stage
 * buttons, the community list and a SceneTransmission component.
 */
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>The start-up scene: the title for a moment, then the game.</summary>
public static class StartupScene
{
    public static void Build()
    {
        SceneObject cameraObject = new("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>(c => c.BackgroundColor = SlotMaterials.Sky);
        Camera.Main = camera;
        // The inner call runs first: the card is built from what the title set returns.
        TitleCard.Build(TitleSet.Build(camera));
        TitleStageButtons.Build();
        CommunityList.Build();
        new SceneObject("SceneTransmission").AddComponent<SceneTransmission>();
    }
}
