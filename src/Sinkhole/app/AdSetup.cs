using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;

namespace Sinkhole.App;

/// <summary>Installs the two sandbox ad networks from the command line and the sandbox configuration file.</summary>
public static class AdSetup
{
    public const string PackageIdentifier = "io.sinkhole.game";
    public const string AppName = "Sinkhole";

    /// <summary>Checks a <c>--ads</c> file before anything starts: false with a message when it cannot be read.</summary>
    public static bool TryCheck(GameOptions options, out string error)
    {
        error = "";
        if (options.AdsConfigPath is null || File.Exists(options.AdsConfigPath))
            return true;
        error = $"--ads: cannot read '{options.AdsConfigPath}': no such file";
        return false;
    }

    /// <summary>Main thread, after the process reset. A bad file is logged and its defaults used.</summary>
    public static void Install(GameOptions options, string dataDir)
    {
        AppPackage.Identifier = PackageIdentifier;
        string path = options.AdsConfigPath ?? Path.Combine(dataDir, AdSandboxSettings.FileName);
        AdSandboxSettings settings = AdSandboxSettings.Load(path).With(options.Headless, options.NoAds);
        Facilities.StartApp = new SandboxStartApp(settings, dataDir, AppName);
        Facilities.AudienceNetwork = new SandboxAudienceNetwork(settings);
    }

    /// <summary>
    /// At exit: the first network raises what it still owes (a close just before the end) and stops its thread. The
    /// main-thread queue is drained before (work the last frame handed over waits for a drain on due frames) and
    /// after (the events those callbacks emitted are written there).
    /// </summary>
    public static void Shutdown()
    {
        MainThreadQueue.Drain();
        (Facilities.StartApp as IDisposable)?.Dispose();
        MainThreadQueue.Drain();
    }
}
