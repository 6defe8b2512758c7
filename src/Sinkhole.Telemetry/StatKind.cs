namespace Sinkhole.Telemetry;

/// <summary>
/// The kinds of play statistics and the fields each carries: the one list the game's sender and the service's
/// checks read. Nothing else travels: no name, address, device identifier or free text.
/// </summary>
public static class StatKind
{
    public const string SessionStart = "sessionStart";
    public const string SessionEnd = "sessionEnd";
    public const string LevelStart = "levelStart";
    public const string LevelWin = "levelWin";
    public const string LevelLoss = "levelLoss";
    public const string AdShown = "adShown";
    public const string AdClosed = "adClosed";
    public const string AdRewarded = "adRewarded";
    public const string RatePrompt = "ratePrompt";
    public const string RateAnswer = "rateAnswer";
    public const string HouseAdShown = "houseAdShown";
    public const string HouseAdPlay = "houseAdPlay";

    /// <summary>Each kind with the fields it must carry (beyond <c>kind</c> and <c>at</c>).</summary>
    public static readonly IReadOnlyDictionary<string, StatField[]> Fields = new Dictionary<string, StatField[]>(StringComparer.Ordinal)
    {
        [SessionStart] = [],
        [SessionEnd] = [StatField.Seconds],
        [LevelStart] = [StatField.Level, StatField.Stage],
        [LevelWin] = [StatField.Level, StatField.Stage, StatField.Seconds, StatField.Stars],
        [LevelLoss] = [StatField.Level, StatField.Stage, StatField.Seconds],
        [AdShown] = [StatField.Network, StatField.AdKind],
        [AdClosed] = [StatField.Network, StatField.AdKind],
        [AdRewarded] = [StatField.Network, StatField.AdKind],
        [RatePrompt] = [],
        [RateAnswer] = [StatField.Answer],
        [HouseAdShown] = [StatField.Video],
        [HouseAdPlay] = [StatField.Video],
    };

    /// <summary>The ad networks and advert kinds a statistic may name.</summary>
    public static readonly string[] Networks = ["StartApp", "AudienceNetwork"];
    public static readonly string[] AdKinds = ["splash", "interstitial", "rewarded"];
    public static readonly string[] Answers = ["rate", "later"];
}
