using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.Storage;
using Sinkhole.Player;
using Sinkhole.Scenes;

namespace Sinkhole.App;

/// <summary>Starts the game from parsed options: data directory, lock, settings, scenes, then the frame loop.</summary>
public static class GameApp
{
    public static int Run(GameOptions options)
    {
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
            try
            {
                levelOrder = File.ReadAllText(options.LevelOrderPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"sinkhole: --level-order: cannot read '{options.LevelOrderPath}': {e.Message}");
                return 2;
            }
        }

        ProcessState.Reset();
        UI.ThemeController.ForceFirstTheme(options.Theme);
        Prefs.OpenDirectory(dataDir);
        WebService.BaseUrl = options.ServiceUrl;
        if (options.Offline)
            Facilities.Network = new OfflineNetwork();
        if (options.Seed is int seed)
            Rng.SetSeed(seed);
        if (levelOrder is not null)
            PlayerPrefsManager.SetLevelOrder(levelOrder);
        UI.DesktopSettings.Apply();
        (int width, int height) = options.WindowSize ?? UI.DesktopSettings.WindowSize ?? (Screen.DefaultWidth, Screen.DefaultHeight);

        var session = new GameSession(options);
        session.InstallEventSink();
        GameScenes.Register();
        SceneManager.SceneLoaded += session.OnSceneLoaded;

        ScriptWords.Register();
        IPointerSource? pointer = null;
        if (options.Autoplay)
            pointer = new AutoPlayer();
        else if (options.ScriptPath is not null)
            pointer = ScriptedPointerSource.FromFile(options.ScriptPath);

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
            ShouldStop = () => session.ShouldStop,
            ScreenshotPath = options.ScreenshotPath,
            PointerSource = pointer,
            Started = () => SceneManager.LoadSceneNow(options.SkipTitle ? SceneNames.Game : SceneNames.Startup),
        };
        int code = options.Headless ? GameHost.RunHeadless(host) : GameHost.RunWindowed(host);
        if (!options.Headless)
            UI.DesktopSettings.RememberWindow(AppWindow.IsFullscreen, AppWindow.WindowedSize.Width, AppWindow.WindowedSize.Height);

        if (options.PrintPrefs)
        {
            foreach (SettingEntry entry in Prefs.Entries)
                Console.WriteLine($"{entry.Key}\t{entry.TypeName}\t{entry.ValueText}");
        }
        return code;
    }
}
