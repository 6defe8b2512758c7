using Sinkhole.Platform.Devices;

namespace Sinkhole.Tests.Platform.Devices;

/// <summary>The main mouse button from its own events beside the window library's once-a-frame state.</summary>
public sealed class MainButtonTests
{
    // One frame a step: "presses,down,polled,onWindow" (the button's events since the last frame, the window
    // library's state at its poll, the pointer on the window) and whether the pointer counts as down.
    [Theory]
    // A click whose press and release both came between two polls: down for one frame, then up.
    [InlineData("1,0,0,1 0,0,0,1", "1 0")]
    // The same click on another window (or off the window) is not the game's.
    [InlineData("1,0,0,0 0,0,0,0", "0 0")]
    // A hold the window library has polled: down until the release event.
    [InlineData("1,1,1,1 0,1,1,1 0,0,0,1", "1 1 0")]
    // A press after the poll waits for the next poll, which tells whether it was on the window.
    [InlineData("1,1,0,1 0,1,1,1 0,0,0,1", "0 1 0")]
    // A press after the poll, let go before the next: that poll took the whole click; seen a frame late, once.
    [InlineData("1,1,0,1 0,0,0,1 0,0,0,1 0,0,0,1", "0 1 0 0")]
    // The same on another window (the pointer off the game's), and a press there held on past the next poll.
    [InlineData("1,1,0,0 0,0,0,0 0,0,0,1", "0 0 0")]
    [InlineData("1,1,0,1 0,1,0,1 0,0,0,1", "0 0 0")]
    // A press on another window, dragged onto the game's while held: never the game's, however far it comes in.
    [InlineData("1,1,0,0 0,1,0,1 0,1,0,1 0,0,0,1", "0 0 0 0")]
    // Released and pressed again between two frames: the hold goes on.
    [InlineData("1,1,1,1 1,1,1,1 0,0,0,1", "1 1 0")]
    // Let go after the poll (the window library still says down): the release event ends it at once.
    [InlineData("1,1,1,1 0,0,1,1 0,0,0,1", "1 0 0")]
    // Two clicks in two frames, and two within one slow frame: each gets a frame down and a frame up.
    [InlineData("1,0,0,1 1,0,0,1 0,0,0,1 0,0,0,1", "1 0 1 0")]
    [InlineData("2,0,0,1 0,0,0,1 0,0,0,1 0,0,0,1", "1 0 1 0")]
    // A click whose press the window library polled and whose release came after its poll: one frame down.
    [InlineData("1,0,1,1 0,0,0,1", "1 0")]
    public void Counts_every_click_on_the_window_and_only_those(string steps, string expected)
    {
        var button = new MainButton();
        var seen = new List<string>();
        foreach (string step in steps.Split(' '))
        {
            int[] v = step.Split(',').Select(int.Parse).ToArray();
            seen.Add(button.Next(new ButtonActivity(v[0], v[1] == 1), v[2] == 1, v[3] == 1) ? "1" : "0");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}
