using System.Globalization;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.UI;
using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.UI;

/// <summary>
/// The heads-up bar: its fill is the share of the current stage's targets that have been sunk, its label the
/// level being played. The fill is emptied when the run's first stage starts and recomputed whenever a target
/// falls, so on a later stage it stays full from the cleared one until that stage's first target drops.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    public static ProgressBar? Instance;

    public Image? fills;
    public Text? currentLevel;

    private Level? _level;

    static ProgressBar() => ProcessState.Register(() => Instance = null);

    /// <summary>The stage whose progress is shown; null before the first stage starts.</summary>
    public Level? ShownLevel => _level;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        GameController? gc = GameController.instance;
        if (gc is null || !gc.IsAlive)
        {
            Log.Warning("ProgressBar: no game controller in the scene; the bar will not move");
            return;
        }
        Subscribe(() => gc.onNewGame += handleNewGame, () => gc.onNewGame -= handleNewGame);
        Subscribe(() => gc.onObjectFallen += handleObjectFallen, () => gc.onObjectFallen -= handleObjectFallen);
        Subscribe(() => gc.onNextLevel += handleNextLevel, () => gc.onNextLevel -= handleNextLevel);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void handleNewGame(Level stage)
    {
        _level = stage;
        clear();
        // A stage with nothing to sink has nothing left to do: show it complete.
        if (stage is not null && stage.totalKills <= 0)
            SetFill(calculateFill());
        if (currentLevel is not null)
            currentLevel.Content = "Level: " + (LevelReplay.Active ? LevelReplay.Level : PlayerPrefsManager.GetLevel() + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void handleNextLevel(Level stage) => _level = stage;

    public void handleObjectFallen(SceneObject obj)
    {
        if (_level is null)
            return;
        SetFill(calculateFill());
    }

    /// <summary>1 - targets left / targets at the start; 1 for a stage without targets.</summary>
    public float calculateFill()
    {
        if (_level is null)
            return 0f;
        if (_level.totalKills <= 0)
            return 1f;
        return 1f - (float)_level.killBricks.Count / _level.totalKills;
    }

    public void clear() => SetFill(0f);

    public void ChangeFillColor(Color color)
    {
        if (fills is not null)
            fills.Color = color;
    }

    private void SetFill(float amount)
    {
        if (fills is not null)
            fills.FillAmount = amount;
    }
}
