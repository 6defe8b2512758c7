using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Outside;

/// <summary>
/// The game's web service: its base address (none until the host configures one) and whether it can be reached
/// now. Without a base address the device counts as unreachable, so a game without a service runs offline.
/// <see cref="ProcessState.Reset"/> clears the address.
/// </summary>
public static class WebService
{
    private static Uri? _baseUrl;

    static WebService() => ProcessState.EngineReset += () => Volatile.Write(ref _baseUrl, null);

    /// <summary>The base address (http or https, ending in "/"), or null when no service is configured.</summary>
    public static Uri? BaseUrl
    {
        get => Volatile.Read(ref _baseUrl);
        set
        {
            if (value is not null && !IsUsableBase(value, out string error))
                throw new ArgumentException(error, nameof(value));
            Volatile.Write(ref _baseUrl, value);
        }
    }

    /// <summary>The base address as text ("" when none), for building endpoint addresses.</summary>
    public static string BaseText => BaseUrl?.OriginalString ?? "";

    /// <summary>Reachable when a base address is configured and the platform's network can reach it.</summary>
    public static bool IsReachable => BaseUrl is Uri address && Facilities.Network.CanReach(address);

    /// <summary>Checks a base address given as text (the command line): absolute, http or https, ending in "/".</summary>
    public static bool TryParseBase(string text, out Uri? address, out string error)
    {
        address = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? parsed))
        {
            error = $"'{text}' is not an absolute address";
            return false;
        }
        if (!IsUsableBase(parsed, out error))
            return false;
        address = parsed;
        return true;
    }

    private static bool IsUsableBase(Uri address, out string error)
    {
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            error = $"'{address.OriginalString}' is not an http or https address";
            return false;
        }
        if (!address.OriginalString.EndsWith('/') || address.Query.Length > 0 || address.Fragment.Length > 0)
        {
            error = $"'{address.OriginalString}' must end in \"/\" (no query, no fragment)";
            return false;
        }
        error = "";
        return true;
    }
}
