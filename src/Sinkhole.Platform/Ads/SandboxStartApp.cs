using System.Globalization;
using System.Text;
using System.Text.Json;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// The first network as a sandbox that runs on this machine: adverts drawn in the game window (see
/// <see cref="AdvertView"/>), fill, latency and length from <see cref="AdSandboxSettings"/>, events raised on one
/// dedicated callback thread. Set up on first use: the callback thread starts and the last consent record is read
/// from <see cref="ConsentFileName"/> in the data directory. Calls come from the main thread. Disposing stops the
/// callback thread; events not yet raised are dropped.
/// </summary>
public sealed class SandboxStartApp : IStartAppSdk, IDisposable
{
    /// <summary>The network's own record of the player's consent, in the data directory.</summary>
    public const string ConsentFileName = "startapp-consent.json";

    private readonly string? _dataDirectory;
    private readonly string _appName;
    private readonly FrameTimers _timers = new();
    private AdCallbackThread? _callbacks;
    private bool _disposed;

    /// <param name="settings">Fill, latency and length of each kind.</param>
    /// <param name="dataDirectory">Where the consent record is kept; null keeps it in memory only.</param>
    /// <param name="appName">Shown on the splash card.</param>
    public SandboxStartApp(AdSandboxSettings settings, string? dataDirectory, string appName)
    {
        Settings = settings;
        _dataDirectory = dataDirectory;
        _appName = appName;
    }

    public AdSandboxSettings Settings { get; }

    /// <summary>The last consent recorded (read back from the file at set-up), or null.</summary>
    public ConsentRecord? Consent { get; private set; }

    /// <summary>The callback thread's managed id (sets the network up when needed).</summary>
    public int CallbackThreadId => Callbacks.ThreadId;

    internal AdCallbackThread Callbacks
    {
        get
        {
            EnsureConfigured();
            return _callbacks!;
        }
    }

    internal FrameTimers Timers => _timers;

    /// <summary>Hands an event to the callback thread; dropped once the network is disposed.</summary>
    internal void Raise(Action raise)
    {
        if (!_disposed)
            Callbacks.Post(raise);
    }

    /// <summary>Blocks until the events handed to the callback thread so far have been raised (tests).</summary>
    public bool WaitForCallbacks(TimeSpan timeout) => Callbacks.WaitIdle(timeout);

    public IStartAppAd CreateInterstitialAd()
    {
        EnsureConfigured();
        return new SandboxStartAppAd(this);
    }

    public void SetUserConsent(string consentType, bool granted, long timestamp)
    {
        EnsureConfigured();
        var record = new ConsentRecord(consentType, granted, timestamp);
        Consent = record;
        string when = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(timestamp, -62135596800000L, 253402300799999L))
            .ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        Log.Info($"StartApp sandbox: consent '{consentType}' {(granted ? "granted" : "refused")} at {when} ({timestamp.ToString(CultureInfo.InvariantCulture)})");
        if (_dataDirectory is null)
            return;
        try
        {
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(new ConsentFile { type = consentType, granted = granted, timestamp = timestamp });
            DurableFile.Replace(Path.Combine(_dataDirectory, ConsentFileName), bytes, backupPath: null, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"StartApp sandbox: consent not kept on disk ({e.Message}); it holds for this run");
        }
    }

    /// <summary>Shows the splash card after the splash's load latency, unless it has no fill, another advert is up
    /// or the game no longer wants it by then.</summary>
    public void ShowSplash(SplashConfig config, Func<bool> stillWanted)
    {
        ArgumentNullException.ThrowIfNull(stillWanted);
        EnsureConfigured();
        AdKindSettings splash = Settings.For(AdNetworkName.StartApp, AdKind.Splash);
        Log.Info($"StartApp sandbox: splash asked for (theme {config.TemplateTheme}, orientation {config.Orientation})");
        if (Settings.NoAds || !splash.Fill)
        {
            Log.Info($"StartApp sandbox: no splash advert ({(Settings.NoAds ? "ads are off" : "no fill")})");
            return;
        }
        _timers.After(splash.LatencySeconds, () =>
        {
            if (_disposed)
                return;
            if (AdvertView.IsShowing)
            {
                Log.Info("StartApp sandbox: splash dropped, another advert covers the window");
                return;
            }
            if (!stillWanted())
                return;
            AdvertView.Open(SandboxLooks.Splash(config, _appName), splash.LengthSeconds, closesItself: true, new SplashListener());
        });
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _timers.Dispose();
        _callbacks?.Dispose();
    }

    private void EnsureConfigured()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_callbacks is not null)
            return;
        _callbacks = new AdCallbackThread("StartApp callbacks");
        Consent = ReadConsent();
        Log.Info($"StartApp sandbox: set up ({(Settings.NoAds ? "ads off" : "serving test adverts")}{(Consent is { } c ? $", last consent '{c.ConsentType}' {(c.Granted ? "granted" : "refused")}" : "")})");
    }

    private ConsentRecord? ReadConsent()
    {
        if (_dataDirectory is null)
            return null;
        string path = Path.Combine(_dataDirectory, ConsentFileName);
        if (!File.Exists(path))
            return null;
        try
        {
            if (new FileInfo(path).Length > 4096)
                throw new JsonException("larger than 4 KB");
            ConsentFile? file = JsonSerializer.Deserialize<ConsentFile>(File.ReadAllText(path, Encoding.UTF8), new JsonSerializerOptions { IncludeFields = true });
            if (file?.type is null)
                throw new JsonException("no consent type");
            return new ConsentRecord(file.type, file.granted, file.timestamp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"StartApp sandbox: consent record {path} unreadable ({e.Message}); treated as none");
            return null;
        }
    }

    /// <summary>The splash has no events of its own; its showing and going are reported on the event stream.</summary>
    private sealed class SplashListener : IAdvertViewListener
    {
        public void OnDisplayed() => EventStream.Emit("adShown", ("network", "StartApp"), ("kind", "splash"));

        public void OnClicked() { }

        public void OnVideoEnded() { }

        public void OnClosed() => EventStream.Emit("adClosed", ("network", "StartApp"), ("kind", "splash"));

        public void OnTornDown() { }
    }

#pragma warning disable IDE1006 // the file's member names
    private sealed class ConsentFile
    {
        public string? type { get; set; }
        public bool granted { get; set; }
        public long timestamp { get; set; }
    }
#pragma warning restore IDE1006
}
