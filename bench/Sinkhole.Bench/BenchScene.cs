using Sinkhole.Game;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Scenes;

namespace Sinkhole.Bench;

/// <summary>The real game scene, loaded headless with one stage text from a temporary folder as a run of one stage.</summary>
internal sealed class BenchScene : IDisposable
{
    public const string StageName = "bench";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "sinkhole-bench-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousRoot = TextResources.Root;

    public BenchScene(string stageText, IPointerSource pointer)
    {
        ProcessState.Reset();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Directory.CreateDirectory(Path.Combine(_root, "Levels"));
        File.WriteAllText(Path.Combine(_root, "Levels", StageName + ".txt"), stageText);
        CopySounds(Path.Combine(_previousRoot, "Sounds"), Path.Combine(_root, "Sounds"));
        TextResources.Root = _root;
        TextResources.ClearCache();
        PlayerPrefsManager.SetLevelOrder("x|" + StageName);
        // No advert may cover the measured frames.
        var adsOff = Sinkhole.Platform.Ads.AdSandboxSettings.Default.With(headless: true, noAds: true);
        Sinkhole.Platform.Outside.Facilities.StartApp = new Sinkhole.Platform.Ads.SandboxStartApp(adsOff, null, "Sinkhole");
        Sinkhole.Platform.Outside.Facilities.AudienceNetwork = new Sinkhole.Platform.Ads.SandboxAudienceNetwork(adsOff);
        GameHost.InstallHeadlessSystems(pointer);
        GameScenes.Register();
        SceneManager.LoadSceneNow(SceneNames.Game);
    }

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
