using System.Numerics;
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.UI;

namespace Sinkhole.Player;

/// <summary>
/// The built-in player's hand on the screens: it waits a moment once a button shows, as a person would, then taps
/// it at its centre (a frame lifted, a press, then the release). Between runs it closes the rate dialog with
/// "No thanks", lets adverts play to their end and then closes them, takes the next level after a win (once it has
/// read the card), and after a loss retries, or first takes the save-me offer when asked to. During play it only
/// closes an advert that has ended or a house advert that covers the game.
/// </summary>
public sealed class ScreenPresser(bool takeSaveMe)
{
    /// <summary>Seconds a button has been showing before it is tapped.</summary>
    public const double ReactionTime = 0.4;

    /// <summary>Seconds the win card is read (its stars and time) before Next Level is tapped; a rate dialog that
    /// opens at the tap is then answered like any other dialog.</summary>
    public const double CardReadingTime = 1.2;

    /// <summary>Frames between looks at the screen while nothing is to be tapped (each look walks the scene).</summary>
    private const int LookEvery = 6;

    /// <summary>Frames between looks for a house advert while playing: rare, so looked for seldom.</summary>
    private const int LookEveryInPlay = 30;

    private const string HouseAdClose = "CloseBtn";

    private string? _seen;
    private double _seenAt;
    private Vector2? _tapAt;
    private int _tapStep;
    private int _lookIn;
    private bool _savedMe;

    public Vector2 Pointer { get; private set; }

    /// <summary>Play is back in the player's hands: a new fail screen may take the save-me offer again.</summary>
    public void PlayResumed()
    {
        _savedMe = false;
        _seen = null;
    }

    /// <summary>Adds the tap's contact when one is under way; true while a tap is being made. While
    /// <paramref name="playing"/> only a house advert's close button is looked for.</summary>
    public bool Sample(double time, List<PointerContact> contacts, bool playing = false)
    {
        if (_tapAt is Vector2 at)
        {
            // A lift first (the finger may be down from play), then the press, then the release.
            Pointer = at;
            _tapStep++;
            if (_tapStep == 2)
                contacts.Add(new PointerContact(0, at));
            if (_tapStep >= 3)
                _tapAt = null;
            return true;
        }
        if (_lookIn-- > 0)
            return false;
        _lookIn = playing ? LookEveryInPlay : LookEvery;

        Button? button = playing ? EndedAdvert(out string? name) ?? Find(HouseAdClose, out name) : Choose(out name);
        if (button is null || name is null)
        {
            _seen = null;
            return false;
        }
        if (_seen != name)
        {
            _seen = name;
            _seenAt = time;
            return false;
        }
        if (time - _seenAt < (name == "NextLevelBtn" ? CardReadingTime : ReactionTime))
            return false;
        if (name == "SaveMeBtn")
            _savedMe = true;
        _seen = null;
        _tapAt = Widgets.CentreInWindow(button);
        _tapStep = 0;
        _lookIn = 0;
        return false;
    }

    private static Button? Find(string candidate, out string? name)
    {
        Button? b = Widgets.FindVisibleButton(candidate);
        name = b is null ? null : candidate;
        return b;
    }

    /// <summary>The close button of an advert that has run to its end; null while it plays (or there is none).</summary>
    private static Button? EndedAdvert(out string? name)
    {
        name = null;
        if (AdvertView.Current is not { HasEnded: true })
            return null;
        return Find(AdvertView.CloseButtonName, out name);
    }

    private Button? Choose(out string? name)
    {
        name = null;
        if (Widgets.FindVisibleButton(RateDialog.NegativeName) is { } noThanks)
        {
            name = RateDialog.NegativeName;
            return noThanks;
        }
        // An advert covers the window: let it play, then close it.
        if (Widgets.FindVisibleButton(AdvertView.CloseButtonName) is not null)
            return EndedAdvert(out name);
        foreach (string candidate in Order())
        {
            if (Widgets.FindVisibleButton(candidate) is { } b)
            {
                name = candidate;
                return b;
            }
        }
        return null;
    }

    // Most urgent first: a dialog over everything, a house advert, then the screens' own buttons.
    private static readonly string[] WithSaveMe = ["NoThanks", HouseAdClose, "NextLevelBtn", "SaveMeBtn", "RetryBtn"];
    private static readonly string[] WithoutSaveMe = ["NoThanks", HouseAdClose, "NextLevelBtn", "RetryBtn"];

    private string[] Order() => takeSaveMe && !_savedMe ? WithSaveMe : WithoutSaveMe;
}
