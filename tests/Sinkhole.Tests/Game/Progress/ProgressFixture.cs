using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Tests.Game.Progress;

/// <summary>A fresh process whose settings store holds what a test puts there before the game scene is created.</summary>
internal static class ProgressFixture
{
    public static void FreshProcess()
    {
        ProcessState.Reset();
        Log.ToStandardError = false;
    }

    /// <summary>Creates the level-order keeper as a load of the game scene does.</summary>
    public static GameDataManager LoadGameScene() => new SceneObject("GameData").AddComponent<GameDataManager>();

    /// <summary>What the game controller asks for at scene start.</summary>
    public static string NextRun() => LoadGameScene().GetLevelData(GameConfig.LevelToOpen);

    public static void Store(int? level = null, int? levelDif = null, int? levelMax = null, string? order = null)
    {
        if (level is int l)
            Prefs.SetInt("level", l);
        if (levelDif is int d)
            Prefs.SetInt("leveldif", d);
        if (levelMax is int m)
            Prefs.SetInt("levelmax", m);
        if (order is not null)
            Prefs.SetString("level_order", order);
    }
}
