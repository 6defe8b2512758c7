using Sinkhole.Game;

namespace Sinkhole.UI;

/// <summary>
/// The first won levels of an install decide whether a player stays: until the third, Next Level brings neither an
/// interstitial nor the rate dialog. Counted from the saved level (won and skipped runs), so it holds across
/// launches; the monetization manager's own operations are not held back by it.
/// </summary>
public static class FirstWinsGrace
{
    /// <summary>Won levels whose Next Level leads straight on.</summary>
    public const int FreeWins = 2;

    /// <summary>The player has won more than the free levels (read at Next Level, after the win was saved).</summary>
    public static bool Over => PlayerPrefsManager.GetLevel() > FreeWins;
}
