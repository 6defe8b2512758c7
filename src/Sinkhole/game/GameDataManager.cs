using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Game;

/// <summary>
/// Picks the run the player gets next from the level order and the saved selection counter. Placed once in
/// the game scene; its data is static and rebuilt at every load of the scene.
/// </summary>
public sealed class GameDataManager : Behaviour
{
    /// <summary>Runs in the older part of the order; progress saved before the counter existed maps onto it.</summary>
    public const int oldMaxLevel = 114;

    // Past the end of the order the first few runs (the easy ones) are never drawn again.
    private const int FirstRandomRun = 5;

    // The run given for a level number of -1, and when there is no order to choose from.
    private const string FallbackRun = "1-1";

    public static GameDataManager? instance;

    /// <summary>The level-order text in use.</summary>
    public static string DATA = "";

    /// <summary>Entry 0 of the order: kept, never played.</summary>
    public static string FIRST = "";

    /// <summary>The runs of the order, from entry 1 on.</summary>
    public static string[] array = [];

    static GameDataManager() => ProcessState.Register(ResetStatics);

    protected override void OnCreate()
    {
        DATA = PlayerPrefsManager.GetLevelOrder();
        GameConfig.LevelToOpen = PlayerPrefsManager.GetLevel();
        instance = this;

        string[] pieces = DATA.Split('|');
        if (pieces.Length < 2)
        {
            // A stored order without a single run would leave nothing to play.
            Log.Warning($"GameDataManager: stored level order \"{DATA}\" has no runs; using the shipped order.");
            DATA = PlayerPrefsManager.DefaultLevelOrder;
            pieces = DATA.Split('|');
        }
        FIRST = pieces[0];
        array = pieces[1..];
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>The stage names (separated by ',') of the next run for <paramref name="level"/>.</summary>
    public string GetLevelData(int level)
    {
        if (level == -1)
            return FallbackRun;

        if (PlayerPrefsManager.GetLevelMax() < oldMaxLevel)
        {
            // One write for both, so the carry-over is never half done on disk.
            using (Prefs.BeginBatch())
            {
                PlayerPrefsManager.SetLevelMax(oldMaxLevel);
                PlayerPrefsManager.SetLevelDif(level <= oldMaxLevel ? level : oldMaxLevel + 1);
            }
        }

        int d = PlayerPrefsManager.GetLevelDif();
        int n = array.Length;
        if (n == 0)
        {
            Log.Error("GameDataManager: no level order loaded; playing the fallback stage.");
            return FallbackRun;
        }
        if (d < 0)
        {
            Log.Warning($"GameDataManager: selection counter {d} is below 0; starting from the first run.");
            d = 0;
        }

        int index;
        if (d > n)
            index = n > FirstRandomRun ? Rng.Range(FirstRandomRun, n) : Rng.Range(0, n);
        else
            index = d % n;
        return array[index];
    }

    private static void ResetStatics()
    {
        instance = null;
        DATA = "";
        FIRST = "";
        array = [];
    }
}
