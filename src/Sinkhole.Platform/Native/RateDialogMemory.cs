using Sinkhole.Platform.Storage;

namespace Sinkhole.Platform.Native;

/// <summary>
/// What the rate dialog remembers of the player's answers, in the settings store under <see cref="Key"/>: after
/// "Rate Now" it never opens again; after "No thanks" (its button, Escape, or the window closing under it) it stays
/// shut for the next <see cref="RestAfterDecline"/> requests. The game asks at most once a won run, so that is at
/// least as many wins. Main thread only.
/// </summary>
public static class RateDialogMemory
{
    public const string Key = "RateDialogRest";

    /// <summary>Requests the dialog turns away after a "No thanks".</summary>
    public const int RestAfterDecline = 5;

    /// <summary>Stored once the player has rated: the dialog stays shut for good.</summary>
    public const int Rated = -1;

    /// <summary>Whether the player rated already.</summary>
    public static bool HasRated => Prefs.GetInt(Key) == Rated;

    /// <summary>Requests still to turn away after the last "No thanks".</summary>
    public static int RestLeft => Math.Max(0, Prefs.GetInt(Key));

    /// <summary>Takes one request: true when the dialog may open, false (counting one off the rest) when not.</summary>
    public static bool TakeRequest()
    {
        int stored = Prefs.GetInt(Key);
        if (stored == Rated)
            return false;
        if (stored <= 0)
            return true;
        Prefs.SetInt(Key, stored - 1);
        return false;
    }

    public static void RememberRated() => Prefs.SetInt(Key, Rated);

    public static void RememberDeclined()
    {
        if (!HasRated)
            Prefs.SetInt(Key, RestAfterDecline);
    }
}
