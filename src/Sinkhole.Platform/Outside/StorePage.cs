using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Outside;

/// <summary>
/// An app's page in the phone's store, opened through <see cref="Facilities.UrlOpener"/>: the store app's link
/// first; where nothing takes that scheme (a desktop has no store app), the same page on the store's web site, in
/// the browser. One log line says which opened, and <c>storePage</c> (<c>opened</c>: <c>app</c>, <c>web</c> or
/// <c>none</c>) reports it. Main thread.
/// </summary>
public static class StorePage
{
    public const string AppLinkPrefix = "market://details?id=";
    public const string WebLinkPrefix = "https://play.google.com/store/apps/details?id=";

    public static string AppLink(string packageName) => AppLinkPrefix + packageName;

    public static string WebLink(string packageName) => WebLinkPrefix + packageName;

    /// <summary>
    /// Opens the page of <paramref name="packageName"/> (the caller has checked it is one). <paramref name="answered"/>
    /// hears on the main thread, once the desktop has answered, whether either link opened. A store app's link the
    /// opener does not hand over at all goes straight to the web page. False, with nothing heard, when neither link
    /// is handed over.
    /// </summary>
    public static bool Open(string packageName, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        string app = AppLink(packageName);
        bool asked = Facilities.UrlOpener.Open(app, opened =>
        {
            if (opened)
            {
                Report("app", $"store page: {app} opened in the store app");
                answered(true);
                return;
            }
            Log.Info($"store page: nothing takes {app}; trying the store's web page");
            if (!OpenWeb(packageName, app, answered))
                answered(false);
        });
        if (asked)
            return true;
        Log.Info($"store page: {app} is not handed to the desktop here; trying the store's web page");
        return OpenWeb(packageName, app, answered);
    }

    private static bool OpenWeb(string packageName, string app, Action<bool> answered)
    {
        string web = WebLink(packageName);
        bool asked = Facilities.UrlOpener.Open(web, opened =>
        {
            Report(opened ? "web" : "none", opened
                ? $"store page: {web} opened in the browser"
                : $"store page: neither {app} nor {web} opened");
            answered(opened);
        });
        if (!asked)
            Report("none", $"store page: {app} did not open and {web} was refused");
        return asked;
    }

    private static void Report(string opened, string line)
    {
        Log.Info(line);
        EventStream.Emit("storePage", ("opened", opened));
    }
}
