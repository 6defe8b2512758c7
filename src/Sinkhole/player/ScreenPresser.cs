using System.Numerics;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.UI;

namespace Sinkhole.Player;

/// <summary>
/// The built-in player's hand on the screens between runs: it waits a moment once a button shows, as a person
/// would, then taps it at its centre (a press one frame, the release the next). It closes the rate dialog with
/// "No thanks", lets adverts play to their end, takes the next level after a win, and after a loss retries, or
/// first takes the save-me offer when asked to.
/// </summary>
public sealed class ScreenPresser(bool takeSaveMe)
{
    /// <summary>Seconds a button has been showing before it is tapped.</summary>
    public const double ReactionTime = 0.4;

    /// <summary>Frames between looks at the screen while nothing is to be tapped (each look walks the scene).</summary>
    private const int LookEvery = 6;

    private string? _seen;
    private double _seenAt;
    private Vector2? _tapAt;
    private bool _pressed;
    private int _lookIn;
    private bool _savedMe;

    public Vector2 Pointer { get; private set; }

    /// <summary>Play is back in the player's hands: a new fail screen may take the save-me offer again.</summary>
    public void PlayResumed()
    {
        _savedMe = false;
        _seen = null;
    }

    /// <summary>Adds the tap's contact when one is under way; true while a tap is being made.</summary>
    public bool Sample(double time, List<PointerContact> contacts)
    {
        if (_tapAt is Vector2 at)
        {
            Pointer = at;
            if (!_pressed)
            {
                _pressed = true;
                contacts.Add(new PointerContact(0, at));
                return true;
            }
            _tapAt = null;
            _pressed = false;
            return true;
        }
        if (_lookIn-- > 0)
            return false;
        _lookIn = LookEvery;

        Button? button = Choose(out string? name);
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
        if (time - _seenAt < ReactionTime)
            return false;
        if (name == "SaveMeBtn")
            _savedMe = true;
        _seen = null;
        _tapAt = Widgets.CentreInWindow(button);
        _lookIn = 0;
        return false;
    }

    private Button? Choose(out string? name)
    {
        name = null;
        if (Widgets.FindVisibleButton("AdClose") is not null)
            return null;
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

    private IEnumerable<string> Order()
    {
        yield return "NoThanks";
        yield return "NextLevelBtn";
        if (takeSaveMe && !_savedMe)
            yield return "SaveMeBtn";
        yield return "RetryBtn";
    }
}
