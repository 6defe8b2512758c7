namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// What a priority does in the game, in words. The game draws a number from 0 to 9 and goes on when it divides by
/// the priority, so 1 passes every time, 2 five times in ten, and 10 once in ten; 0 turns the feature off.
/// </summary>
public static class PriorityWords
{
    public static string Describe(int priority) => priority switch
    {
        0 => "off: never",
        1 => "every time",
        2 => "about half the time (5 in 10)",
        3 => "4 times in 10",
        4 => "3 times in 10",
        >= 5 and <= 9 => "2 times in 10",
        10 => "about one time in ten",
        _ => "outside 0 to 10",
    };

    /// <summary>What each of the three numbers gates.</summary>
    public static string Gates(string member) => member switch
    {
        "ratepriority" => "how often a won level asks the player to rate the game",
        "adspriority" => "how often an interstitial advert is shown between levels",
        "zorvadspriority" => "how often a house advert for another of our games is shown at launch",
        _ => "",
    };
}
