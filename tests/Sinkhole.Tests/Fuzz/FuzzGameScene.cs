using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Storage;
using Sinkhole.Scenes;

namespace Sinkhole.Tests.Fuzz;

/// <summary>The real game scene, headless, on the shipped stages, with a level order and pointer input of the case's own.</summary>
internal static class FuzzGameScene
{
    public const float Frame = 1f / 60f;

    /// <summary>A fresh process whose store holds <paramref name="order"/> with the first run due, and the scene loaded.</summary>
    public static GameController Load(string order, IPointerSource? pointer = null)
    {
        ProcessState.Reset();
        Prefs.SetString("level_order", order);
        Prefs.SetInt("levelmax", 114);
        Prefs.SetInt("leveldif", 0);
        GameHost.InstallHeadlessSystems(pointer);
        GameScenes.Register();
        SceneManager.LoadSceneNow(SceneNames.Game);
        return GameController.instance!;
    }

    public static void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
            GameLoop.Current.RunFrame(Frame);
    }
}
