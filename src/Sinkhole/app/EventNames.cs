namespace Sinkhole.App;

/// <summary>
/// The names of the game's events: what <c>--events</c> writes and what the play statistics read. The README's
/// list of events is held to this catalogue by a test.
/// </summary>
public static class EventNames
{
    public const string NewGame = "onNewGame";
    public const string NextLevel = "onNextLevel";
    public const string GameOver = "onGameOver";
    public const string LevelComplete = "levelComplete";
    public const string AdShown = "adShown";
    public const string AdClosed = "adClosed";
    public const string RatePrompt = "ratePrompt";
    public const string RateAnswer = "rateAnswer";
    public const string HouseAdShown = "houseAdShown";
    public const string HouseAdClosed = "houseAdClosed";
}
