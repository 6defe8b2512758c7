using System.Numerics;
using Sinkhole.Motion;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Rendering;
using Sinkhole.Player;
using Sinkhole.UI;

namespace Sinkhole.Game;

/// <summary>
/// Owns a run: builds every stage of the level's entry on its own platform, starts them one after another, and
/// decides stage win, run win and loss for every object that drops into the fall detector under the hole's opening.
/// A target that leaves the platform any other way (into the off-platform detector) makes its stage unclearable.
/// </summary>
public sealed class GameController : Behaviour
{
    public const float LevelGap = 14.174f;
    public const string FallbackStage = "1-1";

    public static GameController? instance;
    /// <summary>True while the fail clip and vibration may still fire in this attempt.</summary>
    public static bool vibrateFlag;
    /// <summary>The current stage of the run, from 0; survives scene loads.</summary>
    public static int GameIndex;
    /// <summary>The player has made a run's first move at least once since the game started (any scene load).</summary>
    public static bool FirstTouchDone;

    public event Action? onGameStarted;
    public event Action? onGameWin;
    public event Action? onGameOver;
    public event SendLevel? onNewGame;
    public event SendLevel? onNextLevel;
    public event SendGameObject? onObjectFallen;
    /// <summary>A target of the current stage fell off the platform: the stage can no longer be cleared.</summary>
    public event SendGameObject? onTargetLost;

    public ParticleBurst? confetti;
    public Template? platformTemplate;
    public Transform? platformHolder;
    public ObjectDetector? detector;
    public ObjectDetector? offPlatformDetector;
    public SceneObject[] levels = [];
    public string[] levelNames = [];

    private string _levelString = "";
    private Level? _level;
    private bool _newGame;
    private readonly HashSet<Level> _replacedStages = [];

    static GameController() => ProcessState.Register(ResetStatics);

    /// <summary>The current stage, once the run has started.</summary>
    public Level? CurrentLevel => _level;

    protected override void OnCreate()
    {
        instance = this;
        GC.Collect();
        Time.TargetFrameRate = 60;
        Input.MultiTouchEnabled = false;
        _newGame = true;
    }

    protected override void OnStart()
    {
        // A player's own stage is no part of the level order, and picks nothing from it.
        _levelString = OneStageRun.Active ? OneStageRun.Name
            : LevelReplay.Record is LevelRecord replay ? replay.Stages
            : GameDataManager.instance!.GetLevelData(GameConfig.LevelToOpen);
        buildLevels();
        startLevel();
        if (detector is ObjectDetector fall)
            Subscribe(() => fall.onObjectTriggerEnter += objectFallen, () => fall.onObjectTriggerEnter -= objectFallen);
        if (offPlatformDetector is ObjectDetector off)
            Subscribe(() => off.onObjectTriggerEnter += objectLost, () => off.onObjectTriggerEnter -= objectLost);
        PhysicsWorld world = PhysicsWorld.Current;
        Subscribe(() => world.LibraryFailed += handlePhysicsFailure, () => world.LibraryFailed -= handlePhysicsFailure);
        vibrateFlag = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Stages built for one run at most; the shipped runs have one, test orders a few.</summary>
    public const int MaxStagesPerRun = 12;

    private void buildLevels()
    {
        levelNames = _levelString.Split(',');
        if (levelNames.Length > MaxStagesPerRun)
        {
            // A stored order is outside input: hundreds of names would build for seconds and hold every block.
            Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"GameController: run \"{LogText.Clean(_levelString)}\" names {levelNames.Length} stages; building the first {MaxStagesPerRun}."));
            levelNames = levelNames[..MaxStagesPerRun];
        }
        levels = new SceneObject[levelNames.Length];
        for (int i = 0; i < levelNames.Length; i++)
        {
            string text = OneStageRun.Text ?? stageText(levelNames[i]);
            SceneObject copy = Objects.Instantiate(platformTemplate!, platformHolder);
            copy.Transform.LocalScale = Vector3.One;
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalPosition += new Vector3(0f, 0f, LevelGap * i);

            Platform platform = copy.GetComponent<Platform>()!;
            Level stage = platform.level!;
            stage.stageName = levelNames[i];
            stage.GenerateLevelWithCSV(text);
            stage.platform = platform;
            platform.setStart();
            platform.setEnd();
            levels[i] = stage.SceneObject;
        }
    }

    private static string stageText(string name)
    {
        string? text = TextResources.Load("Levels/" + name);
        if (text is not null)
            return text;
        Log.Warning($"Stage '{LogText.Clean(name)}' is missing or unreadable; playing the stage '{FallbackStage}' in its place.");
        return TextResources.Load("Levels/" + FallbackStage) ?? "";
    }

    // Only the current stage's blocks have joined the physics (the later stages are hidden until they start), so a
    // failure of the physics library is this stage's doing: it is dropped and played as the fallback stage, as a
    // missing stage is.
    private void handlePhysicsFailure(Exception e)
    {
        Level? stage = _level;
        if (stage is null || !stage.IsAlive || !_replacedStages.Add(stage))
            return;
        Log.Error($"Stage '{LogText.Clean(stage.stageName)}' dropped: the physics failed on it ({LogText.Reason(e)}); playing the stage '{FallbackStage}' in its place.");
        stage.rebuildWithCSV(TextResources.Load("Levels/" + FallbackStage) ?? "");
    }

    /// <summary>Makes stage <see cref="GameIndex"/> current; it is announced one frame later.</summary>
    public void startLevel()
    {
        _level = levels[GameIndex].GetComponent<Level>();
        MovesManager.instance!.executeWithDelay(sendGameSignal);
        _level!.enableLevel();
    }

    private void sendGameSignal()
    {
        if (_newGame)
            onNewGame?.Invoke(_level!);
        else
            onNextLevel?.Invoke(_level!);
        _newGame = false;
    }

    /// <summary>Announces the run's first touch; the hole controller calls it on the first accepted press.</summary>
    public void startGame()
    {
        HasStarted = true;
        FirstTouchDone = true;
        onGameStarted?.Invoke();
    }

    /// <summary>From the win on, the number the win card gives the level just won: a replay's own, else the raised level.</summary>
    public static int WonLevel => LevelReplay.Active ? LevelReplay.Level : GameConfig.LevelToOpen;

    /// <summary>The player has made the run's first move in this scene load.</summary>
    public bool HasStarted { get; private set; }

    private void objectFallen(SceneObject obj)
    {
        if (!SceneObject.IsAlive(obj) || _level is null || !_level.IsAlive)
            return;
        // Beside the platform, not under it: gone over the edge near the hole, on its way to the off-platform detector.
        if (_level.platform is Platform platform && !platform.covers(obj.Transform.Position))
            return;
        _level.brickFallen(obj.GetComponent<Block>());
        int layer = obj.Layer;
        if (Layers.IsKill(layer))
        {
            if (_level.killBricks.Count == 0 && _level.lostKills == 0)
            {
                if (GameIndex + 1 == levels.Length)
                    gameWin();
                else
                    levelWin();
            }
            onObjectFallen?.Invoke(obj);
        }
        else if (Layers.IsSave(layer))
        {
            onGameOver?.Invoke();
            // The first forbidden block of an attempt is heard on the sound switch and felt on the vibration
            // switch, each on its own: a player who turned vibration off still hears the loss.
            if (vibrateFlag)
            {
                vibrateFlag = false;
                SoundManager.Instance?.PlayFailClip();
                if (SoundManager.IsVibrateOn)
                    Vibration.Vibrate();
            }
        }
        obj.Layer = Layers.Fallen;
        Objects.Destroy(obj);
    }

    // Not through the hole: neither a clear nor a loss. A target gone this way can never be sunk.
    private void objectLost(SceneObject obj)
    {
        if (!SceneObject.IsAlive(obj))
            return;
        if (_level is not null && _level.IsAlive && obj.GetComponent<Block>() is Block block && _level.brickLost(block))
        {
            Vector3 at = obj.Transform.Position - _level.Transform.Position;
            Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Stage '{LogText.Clean(_level.stageName)}': a target block fell off the platform (at x {at.X:0.00}, z {at.Z:0.00}); the stage can no longer be cleared."));
            onTargetLost?.Invoke(obj);
        }
        obj.Layer = Layers.Fallen;
        Objects.Destroy(obj);
    }

    public void levelWin()
    {
        GameIndex++;
        MovesManager.instance!.executeWithDelay(startLevel);
    }

    private void gameWin()
    {
        // A level played again is no progress: the counters, and so the order, stay where they are.
        if (!LevelReplay.Active)
        {
            GameConfig.LevelToOpen++;
            PlayerPrefsManager.OnLevelEnd(GameConfig.LevelToOpen);
            if (!OneStageRun.Active)
                LevelRecords.Won(GameConfig.LevelToOpen, levelNames, ThemeController.ShownId ?? "");
        }
        GameIndex = 0;
        confetti?.Play();
        SoundManager.Instance?.PlayWinSound();
        onGameWin?.Invoke();
    }

    /// <summary>Resumes the current stage after a loss (the save-me offer).</summary>
    public void continueGame()
    {
        vibrateFlag = true;
        Drone.instance?.ResetCamera();
        PlayerController.Instance?.enableInput();
    }

    public void restartGame()
    {
        GameIndex = 0;
        SceneManager.LoadScene(SceneNames.Game);
    }

    private static void ResetStatics()
    {
        instance = null;
        vibrateFlag = false;
        GameIndex = 0;
        FirstTouchDone = false;
    }
}
