/*
 * Ties each scene name to its own index and to the method that fills the scene, so it has to run
 * before any of them is loaded.
 */
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Scenes;

/// <summary>The build's scene list. "Game" is index 0 so the next-level path skips the title.</summary>
public static class GameScenes
{
    public static void Register()
    {
        SceneManager.Register(SceneNames.Game, 0, GameScene.Build);
        SceneManager.Register(SceneNames.Startup, 1, StartupScene.Build);
        SceneManager.Register(SceneNames.Editor, 2, EditorScene.Build);
        // Small enough to build in place: a camera with the sky's colour and one component.
        SceneManager.Register(SceneNames.CommunityFetch, 3, () =>
        {
            SceneObject cameraObject = new("Main Camera");
            Camera.Main = cameraObject.AddComponent<Camera>(c => c.BackgroundColor = UI.SlotMaterials.Sky);
            new SceneObject("CommunityFetch").AddComponent<Editor.CommunityFetch>();
        });
    }
}
