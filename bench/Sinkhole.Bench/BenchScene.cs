using Sinkhole.Game;
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Rendering;
using Sinkhole.Scenes;

namespace Sinkhole.Bench;

/// <summary>The real game scene, loaded headless with stage texts from a temporary folder as one run of those stages.</summary>
internal sealed class BenchScene : IDisposable
{
    public const string StageName = "bench";

    /// <summary>The open window's size, set by a benchmark that opened one of another shape than the view's.</summary>
    public static (int Width, int Height)? WindowSize { get; set; }

    private readonly string _root = Path.Combine(Path.GetTempPath(), "sinkhole-bench-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousRoot = TextResources.Root;

    public BenchScene(string stageText, IPointerSource pointer)
        : this([stageText], pointer, loadNow: true)
    {
    }

    /// <summary>Stages named bench0, bench1, ... in this order make the run; without <paramref name="loadNow"/> call <see cref="Load"/>.</summary>
    public BenchScene(IReadOnlyList<string> stageTexts, IPointerSource pointer, bool loadNow)
    {
        ProcessState.Reset();
        if (WindowSize is (int width, int height))
            Screen.SetWindowSize(width, height);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Directory.CreateDirectory(Path.Combine(_root, "Levels"));
        var names = new List<string>();
        for (int i = 0; i < stageTexts.Count; i++)
        {
            string name = stageTexts.Count == 1 ? StageName : StageName + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(_root, "Levels", name + ".txt"), stageTexts[i]);
            names.Add(name);
        }
        CopySounds(Path.Combine(_previousRoot, "Sounds"), Path.Combine(_root, "Sounds"));
        TextResources.Root = _root;
        TextResources.ClearCache();
        PlayerPrefsManager.SetLevelOrder("x|" + string.Join(",", names));
        InstallHeadless(pointer);
        if (loadNow)
            Load();
    }

    /// <summary>The engine headless with the game's scenes, driven by <paramref name="pointer"/>, adverts off.</summary>
    public static void InstallHeadless(IPointerSource pointer)
    {
        // No advert may cover the measured frames.
        var adsOff = AdSandboxSettings.Default.With(headless: true, noAds: true);
        Sinkhole.Platform.Outside.Facilities.StartApp = new SandboxStartApp(adsOff, null, "Sinkhole");
        Sinkhole.Platform.Outside.Facilities.AudienceNetwork = new SandboxAudienceNetwork(adsOff);
        GameHost.InstallHeadlessSystems(pointer);
        GameScenes.Register();
    }

    /// <summary>Loads the game scene; its controller builds the run's stages at the next frame.</summary>
    public static void Load() => SceneManager.LoadSceneNow(SceneNames.Game);

    private static void CopySounds(string from, string to)
    {
        if (!Directory.Exists(from))
            return;
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        ProcessState.Reset();
        TextResources.Root = _previousRoot;
        TextResources.ClearCache();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
