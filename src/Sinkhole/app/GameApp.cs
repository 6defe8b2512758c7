using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.Storage;
using Sinkhole.Platform.Video;
using Sinkhole.Player;
using Sinkhole.Scenes;

namespace Sinkhole.App;

/// <summary>
/// Starts the game from parsed options: data directory, lock, settings, scenes, then the frame loop. Exit codes:
/// 0 done; 1 could not start (no display, data directory locked or unusable); 2 bad command line or input file;
/// 3 a script's click named no visible button; 4 the screenshot could not be written; 5 the settings changes of
/// the session could not be saved.
/// </summary>
public static class GameApp
{
    public const int SettingsNotSaved = 5;

    // Far above anything real (the shipped order is 1.3 KB); a cap keeps a wrong file from filling the memory.
    private const int MaxLevelOrderBytes = 1024 * 1024;
    private const int MaxScriptBytes = 16 * 1024 * 1024;

    public static int Run(GameOptions options)
    {
        if (options.VerifyStagePath is not null)
            return Editor.StageVerifier.Run(options);
        if (options.ShareStagePath is not null)
            return Editor.StageSharing.Run(options);
        if (!DataDirectory.TryResolve(options.DataDir, out string dataDir, out string message))
        {
            Console.Error.WriteLine($"sinkhole: {message}");
            return 2;
        }
        if (!InstanceLock.TryAcquire(dataDir, out InstanceLock? instanceLock, out message))
        {
            Console.Error.WriteLine($"sinkhole: {message}");
            return 1;
        }
        using (instanceLock)
        {
            Log.OpenFile(Path.Combine(dataDir, "sinkhole.log"));
            try
            {
                return RunGame(options, dataDir);
            }
            finally
            {
                Log.CloseFile();
            }
        }
    }

    private static int RunGame(GameOptions options, string dataDir)
    {
        string? levelOrder = null;
        if (options.LevelOrderPath is not null)
        {
            if (!TryReadInput("--level-order", options.LevelOrderPath, MaxLevelOrderBytes, out string text))
                return 2;
            levelOrder = WithoutOneTrailingLineBreak(text);
        }
        string? script = null;
        if (options.ScriptPath is not null && !TryReadInput("--script", options.ScriptPath, MaxScriptBytes, out script))
            return 2;

        if (!AdSetup.TryCheck(options, out string adsError))
        {
            Console.Error.WriteLine($"sinkhole: {adsError}");
            return 2;
        }

        ProcessState.Reset();
        if (!Editor.StageRuns.TryPrepare(options, out string? firstScene))
            return 2;
        UI.ThemeController.ForceFirstTheme(options.Theme);
        UI.BestTimes.RobotPlays = options.Autoplay;
        Facilities.NativeBridge = DesktopNativeBridge.WithBuiltInPlugins();
        Prefs.OpenDirectory(dataDir);
        DataDirectory.Current = dataDir;
        WebService.BaseUrl = options.ServiceUrl;
        if (options.Offline)
            Facilities.Network = new OfflineNetwork();
        AdSetup.Install(options, dataDir);
        // Store pages (of promoted games, and this game's for a rating): the store app's link, else the store's
        // web page; nothing else is handed to the desktop.
        Facilities.UrlOpener = new DesktopUrlOpener(["market", "https"]);
        RateDialog.StoreAnswered = Ads.StoreNotice.Answered;
        if (options.Headless)
            Facilities.Video = new NoVideoDecoding();
        if (options.Seed is int seed)
            Rng.SetSeed(seed);
        if (levelOrder is not null)
            PlayerPrefsManager.SetLevelOrder(levelOrder);
        if (options.PlayLevel is int replay)
        {
            if (!LevelReplay.TryStart(replay))
            {
                Console.Error.WriteLine($"sinkhole: --play-level: {NotWon(replay)}");
                return 2;
            }
            firstScene = SceneNames.Game;
        }
        UI.DesktopSettings.Apply();
        (int width, int height) = options.WindowSize ?? UI.DesktopSettings.WindowSize ?? (Screen.DefaultWidth, Screen.DefaultHeight);

        var session = new GameSession(options);
        session.InstallEventSink();
        GameScenes.Register();
        SceneManager.SceneLoaded += session.OnSceneLoaded;

        ScriptWords.Register();
        IPointerSource? pointer = null;
        if (options.Autoplay)
        {
            pointer = new AutoPlayer(options.AutoplaySaveMe);
            if (script is not null)
            {
                if (!TryScriptBesidePlayer(script, pointer, out pointer))
                    return 2;
            }
        }
        else if (script is not null)
            pointer = ScriptedPointerSource.FromText(script);
        if (!options.Autoplay)
            pointer = Editor.StageRuns.WrapPointer(pointer, options.Headless);
        if (options.Headless && options.Frames is null && options.Runs is null)
            Log.Info("headless run without --frames or --runs: runs until SIGINT or SIGTERM.");

        InputRecorder? recorder = null;
        if (options.RecordPath is not null)
        {
            recorder = InputRecorder.Create(options.RecordPath, out string recordError);
            if (recorder is null)
            {
                Console.Error.WriteLine($"sinkhole: --record: cannot write '{options.RecordPath}': {recordError}");
                return 2;
            }
        }
        using InputRecorder? recording = recorder;

        var host = new HostOptions
        {
            Recorder = recorder,
            Fullscreen = options.Fullscreen || (!options.Headless && UI.DesktopSettings.Fullscreen),
            Width = width,
            Height = height,
            IconPath = Path.Combine(AppContext.BaseDirectory, "Resources", "Icon", "sinkhole-256.png"),
            MaxFrames = options.Frames,
            ShouldStop = () => session.ShouldStop || (options.StopWhen?.Invoke() ?? false),
            ScreenshotPath = options.ScreenshotPath,
            PointerSource = pointer,
            // A script or a recording replays only when frames and the other threads' work keep their timing.
            Deterministic = options.ScriptPath is not null || options.RecordPath is not null,
            Started = () => SceneManager.LoadSceneNow(firstScene ?? (options.SkipTitle ? SceneNames.Game : SceneNames.Startup)),
        };
        int code = options.Headless ? GameHost.RunHeadless(host) : GameHost.RunWindowed(host);
        // A game that ends under the rate dialog (its window closed, Quit) has been told "No thanks".
        RateDialog.AnswerLater("the game ended");
        AdSetup.Shutdown();
        if (!options.Headless)
            UI.DesktopSettings.RememberWindow(AppWindow.IsFullscreen, AppWindow.WindowedSize.Width, AppWindow.WindowedSize.Height);

        if (options.PrintPrefs)
        {
            foreach (SettingEntry entry in Prefs.Entries)
                Console.WriteLine(entry.ToPrintLine());
        }

        SettingsStore settings = Prefs.Current;
        if (!settings.TrySaveNow())
        {
            Log.Error($"The settings changes of this session could not be saved to {settings.FilePath}: {settings.LastSaveProblem}. Exiting with code {SettingsNotSaved}.");
            return SettingsNotSaved;
        }
        return code;
    }

    private static string NotWon(int level)
    {
        int highest = PlayerPrefsManager.GetLevel();
        return level > highest
            ? $"level {level} is not won yet ({(highest == 0 ? "no level is won yet" : $"the last level won is {highest}")})"
            : $"level {level} cannot be played again: it was skipped, or won before the game recorded each level's run where the level order cannot tell which run it was";
    }

    // Beside the built-in player a script may only act through its command lines: the pointer is the player's.
    private static bool TryScriptBesidePlayer(string script, IPointerSource player, out IPointerSource combined)
    {
        combined = player;
        ScriptedPointerSource source = ScriptedPointerSource.FromText(script);
        if (source.Events.Count > 0)
        {
            int line = source.Events[0].Line;
            string text = script.Split('\n')[line - 1].Trim();
            Console.Error.WriteLine($"sinkhole: --script: line {line} ('{text}') moves the pointer, which --autoplay's built-in player has; beside --autoplay a script may hold only key, click, screenshot and show lines");
            return false;
        }
        combined = new ScriptBesidePlayer(source, player);
        return true;
    }

    private static bool TryReadInput(string option, string path, int maxBytes, out string text)
    {
        if (OutsideFile.TryReadText(path, maxBytes, out text, out string problem) == OutsideFileStatus.Read)
            return true;
        Console.Error.WriteLine($"sinkhole: {option}: cannot read '{path}': {problem}");
        return false;
    }

    // "echo order > file" adds a line break the order never meant; only that one is taken off.
    internal static string WithoutOneTrailingLineBreak(string text)
    {
        if (text.EndsWith("\r\n", StringComparison.Ordinal))
            return text[..^2];
        return text.EndsWith('\n') ? text[..^1] : text;
    }
}
