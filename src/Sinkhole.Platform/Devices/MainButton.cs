namespace Sinkhole.Platform.Devices;

/// <summary>
/// Whether the pointer counts as down this frame, from the button's events since the last frame and the window
/// library's state at its last poll. The window library only hears presses on the game's window, so a press it
/// has seen starts a hold; a whole click between two polls, which it missed, still holds the pointer down for
/// this one frame when it was on the window, so the frame after ends it and the click is seen. Several whole
/// clicks between two frames (a slow frame) each get a frame down and a frame up, in turn. A press it has not
/// seen yet (one that came after its poll, or one on another window) waits for its next poll: held then, it is a
/// hold; let go by then and still unseen, it was a click the poll took whole (on the window) or another window's.
/// Once down, the button's own events end the hold; a release and a new press that is still held keep it down.
/// </summary>
public sealed class MainButton
{
    // More clicks than this within one frame are not a player's.
    private const int MaxWaitingClicks = 4;

    private bool _down;
    private int _waitingClicks;
    // A press still held at the last look that the window library had not polled yet.
    private bool _unconfirmed;

    /// <summary>Down this frame, given what the button did since the last frame, the window library's state and
    /// whether the pointer is on the window now.</summary>
    public bool Next(ButtonActivity activity, bool polledDown, bool pointerOnWindow)
    {
        if (_down)
        {
            // Whole clicks after the one shown: up now, then their turn.
            if (activity.Presses > 0 && !activity.Down)
                Wait(activity.Presses);
            _down = activity.Down;
        }
        else if (_waitingClicks > 0)
        {
            _waitingClicks--;
            _down = true;
        }
        else if (polledDown)
        {
            _down = true;
        }
        else if (activity.Presses > 0 && !activity.Down && pointerOnWindow)
        {
            Wait(activity.Presses - 1);
            _down = true;
        }
        else if (_unconfirmed && activity.Presses == 0 && !activity.Down && pointerOnWindow)
        {
            _down = true;
        }
        _unconfirmed = !_down && activity.Presses > 0 && activity.Down;
        return _down;
    }

    private void Wait(int clicks) => _waitingClicks = Math.Min(MaxWaitingClicks, _waitingClicks + clicks);
}
