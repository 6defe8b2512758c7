using System.Text.Json;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// The sandbox networks' configuration: per network and advert kind, fill, load latency, advert length and the
/// headless self-close; plus whether the run is headless and whether ads are off altogether (every load fails).
/// Read from a small JSON file, for example:
/// <code>
/// { "StartApp": { "rewarded": { "fill": true, "latency": 2.5, "length": 8, "headlessAutoClose": false } },
///   "AudienceNetwork": { "interstitial": { "fill": false } } }
/// </code>
/// Networks are <c>StartApp</c> and <c>AudienceNetwork</c>; kinds <c>splash</c> (first network only),
/// <c>interstitial</c>, <c>rewarded</c>. Anything left out keeps its default (<see cref="AdKindSettings.Default"/>).
/// Immutable; any thread.
/// </summary>
public sealed class AdSandboxSettings
{
    /// <summary>The file looked for in the data directory when no other is named.</summary>
    public const string FileName = "ads-sandbox.json";

    public const double MaxLatencySeconds = 60;
    public const double MinLengthSeconds = 0.5;
    public const double MaxLengthSeconds = 120;

    private readonly Dictionary<(AdNetworkName, AdKind), AdKindSettings> _kinds;

    private AdSandboxSettings(Dictionary<(AdNetworkName, AdKind), AdKindSettings> kinds, bool headless, bool noAds)
    {
        _kinds = kinds;
        Headless = headless;
        NoAds = noAds;
    }

    public static AdSandboxSettings Default { get; } = new([], headless: false, noAds: false);

    /// <summary>No window: adverts that close themselves at their end do so (<see cref="AdKindSettings.HeadlessAutoClose"/>).</summary>
    public bool Headless { get; }

    /// <summary>A device without ad service: every load of both networks fails.</summary>
    public bool NoAds { get; }

    public AdKindSettings For(AdNetworkName network, AdKind kind) =>
        _kinds.TryGetValue((network, kind), out AdKindSettings s) ? s : AdKindSettings.Default;

    /// <summary>Whether an advert of this kind goes by itself at its end: the splash always, others only headless when set.</summary>
    public bool ClosesItself(AdNetworkName network, AdKind kind) =>
        kind == AdKind.Splash || (Headless && For(network, kind).HeadlessAutoClose);

    public AdSandboxSettings With(bool headless, bool noAds) => new(_kinds, headless, noAds);

    public AdSandboxSettings With(AdNetworkName network, AdKind kind, AdKindSettings settings)
    {
        var kinds = new Dictionary<(AdNetworkName, AdKind), AdKindSettings>(_kinds) { [(network, kind)] = settings };
        return new AdSandboxSettings(kinds, Headless, NoAds);
    }

    /// <summary>
    /// Reads a configuration text. What cannot be used (not JSON, unknown networks or kinds, values of the wrong
    /// type or out of range) is logged, one line each, and left at its default; the rest still applies.
    /// </summary>
    public static AdSandboxSettings Parse(string json, string sourceName)
    {
        var kinds = new Dictionary<(AdNetworkName, AdKind), AdKindSettings>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Warning($"ad sandbox: {sourceName} is not readable JSON ({e.Message}); using the defaults");
            return Default;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"ad sandbox: {sourceName} does not hold an object; using the defaults");
                return Default;
            }
            foreach (JsonProperty network in document.RootElement.EnumerateObject())
            {
                if (!Enum.TryParse(network.Name, ignoreCase: false, out AdNetworkName name) || !Enum.IsDefined(name))
                {
                    Log.Warning($"ad sandbox: {sourceName}: unknown network '{network.Name}' ignored (StartApp, AudienceNetwork)");
                    continue;
                }
                if (network.Value.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"ad sandbox: {sourceName}: {network.Name} is not an object; ignored");
                    continue;
                }
                foreach (JsonProperty kind in network.Value.EnumerateObject())
                    ReadKind(kinds, name, kind, sourceName);
            }
        }
        return new AdSandboxSettings(kinds, headless: false, noAds: false);
    }

    /// <summary>Reads a configuration file; a missing file gives the defaults quietly, an unreadable one with a log line.</summary>
    public static AdSandboxSettings Load(string path)
    {
        if (!File.Exists(path))
            return Default;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 64 * 1024)
            {
                Log.Warning($"ad sandbox: {path} is larger than 64 KB; using the defaults");
                return Default;
            }
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ad sandbox: cannot read {path} ({e.Message}); using the defaults");
            return Default;
        }
    }

    private static void ReadKind(Dictionary<(AdNetworkName, AdKind), AdKindSettings> kinds, AdNetworkName network, JsonProperty kind, string source)
    {
        AdKind? parsed = kind.Name switch
        {
            "splash" when network == AdNetworkName.StartApp => AdKind.Splash,
            "interstitial" => AdKind.Interstitial,
            "rewarded" => AdKind.Rewarded,
            _ => null,
        };
        string where = $"{source}: {network}.{kind.Name}";
        if (parsed is null)
        {
            Log.Warning($"ad sandbox: {where}: unknown advert kind ignored");
            return;
        }
        if (kind.Value.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"ad sandbox: {where} is not an object; ignored");
            return;
        }
        AdKindSettings s = AdKindSettings.Default;
        foreach (JsonProperty field in kind.Value.EnumerateObject())
        {
            switch (field.Name)
            {
                case "fill" when TryBool(field, where, out bool fill):
                    s = s with { Fill = fill };
                    break;
                case "headlessAutoClose" when TryBool(field, where, out bool close):
                    s = s with { HeadlessAutoClose = close };
                    break;
                case "latency" when TrySeconds(field, where, 0, MaxLatencySeconds, out double latency):
                    s = s with { LatencySeconds = latency };
                    break;
                case "length" when TrySeconds(field, where, MinLengthSeconds, MaxLengthSeconds, out double length):
                    s = s with { LengthSeconds = length };
                    break;
                case "fill" or "headlessAutoClose" or "latency" or "length":
                    break; // already logged
                default:
                    Log.Warning($"ad sandbox: {where}: unknown setting '{field.Name}' ignored");
                    break;
            }
        }
        kinds[(network, parsed.Value)] = s;
    }

    private static bool TryBool(JsonProperty field, string where, out bool value)
    {
        value = field.Value.ValueKind == JsonValueKind.True;
        if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return true;
        Log.Warning($"ad sandbox: {where}.{field.Name} is not true or false; default kept");
        return false;
    }

    private static bool TrySeconds(JsonProperty field, string where, double min, double max, out double value)
    {
        value = 0;
        if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetDouble(out value) && double.IsFinite(value) && value >= min && value <= max)
            return true;
        Log.Warning($"ad sandbox: {where}.{field.Name} must be a number of seconds from {min} to {max}; default kept");
        return false;
    }
}
