using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.App;

/// <summary>
/// Every event of the game's event stream, with its fields: what <c>--events</c> writes (one JSON line each, after
/// <c>frame</c>, <c>time</c> and <c>event</c>) and what the play statistics read. The README's list of events is
/// held to <see cref="Fields"/> by a test; a field marked "?" comes only where it applies.
/// </summary>
public static class EventNames
{
    // The game's events, as the game controller raises them.
    public const string GameStarted = "onGameStarted";
    public const string NewGame = "onNewGame";
    public const string NextLevel = "onNextLevel";
    public const string ObjectFallen = "onObjectFallen";
    public const string GameWin = "onGameWin";
    public const string GameOver = "onGameOver";
    public const string TargetLost = "onTargetLost";

    // Scenes, screens and settings.
    public const string SceneLoaded = "sceneLoaded";
    public const string Theme = "theme";
    public const string Sound = "sound";
    public const string LevelComplete = "levelComplete";
    public const string PanelShown = "panelShown";
    public const string PanelHidden = "panelHidden";
    public const string ButtonShown = "buttonShown";
    public const string ButtonHidden = "buttonHidden";
    public const string Click = EngineEventNames.Click;
    public const string Setting = "setting";
    public const string Paused = "paused";
    public const string Resumed = "resumed";
    public const string Quit = "quit";
    public const string Fullscreen = "fullscreen";
    public const string RatePrompt = EngineEventNames.RatePrompt;
    public const string RateAnswer = EngineEventNames.RateAnswer;

    // Adverts and the service.
    public const string Consent = "consent";
    public const string AdsConfig = "adsConfig";
    public const string AdShown = EngineEventNames.AdShown;
    public const string AdClosed = EngineEventNames.AdClosed;
    public const string HouseAdSync = "houseAdSync";
    public const string Download = "download";
    public const string HouseAdShown = "houseAdShown";
    public const string HouseAdClosed = "houseAdClosed";
    public const string UrlOpened = "urlOpened";
    public const string Notice = "notice";
    public const string StorePage = EngineEventNames.StorePage;

    // The stage editor and its proofs.
    public const string EditorChange = "editorChange";
    public const string StageSaved = "stageSaved";
    public const string StageVerified = "stageVerified";

    // Community stages.
    public const string StageShared = "stageShared";
    public const string CommunityList = "communityList";
    public const string CommunityPlay = "communityPlay";

    /// <summary>Each event with its fields in the order they are written.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Fields = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        [GameStarted] = ["level"],
        [NewGame] = ["stage", "level"],
        [NextLevel] = ["stage", "level"],
        [ObjectFallen] = ["stage", "level", "role"],
        [GameWin] = ["stage", "level"],
        [GameOver] = ["stage", "level", "role"],
        [TargetLost] = ["stage", "level", "role"],
        [SceneLoaded] = ["scene"],
        [Theme] = ["id"],
        [Sound] = ["clip"],
        [LevelComplete] = ["text", "stars", "best", "seconds"],
        [PanelShown] = ["panel", "levels?", "stars?"],
        [PanelHidden] = ["panel"],
        [ButtonShown] = ["button"],
        [ButtonHidden] = ["button"],
        [Click] = ["button"],
        [Setting] = ["key", "value"],
        [Paused] = ["reason"],
        [Resumed] = ["reason"],
        [Quit] = [],
        [Fullscreen] = ["on"],
        [RatePrompt] = ["shown", "title"],
        [RateAnswer] = ["answer"],
        [Consent] = ["granted"],
        [AdsConfig] = ["rate", "ads", "zorv"],
        [AdShown] = ["network", "kind"],
        [AdClosed] = ["network", "kind", "reward?"],
        [HouseAdSync] = ["kept", "skipped", "downloaded"],
        [Download] = ["name", "result"],
        [HouseAdShown] = ["title", "form", "video"],
        [HouseAdClosed] = ["button", "video"],
        [UrlOpened] = ["url"],
        [Notice] = ["text"],
        [EditorChange] = ["action", "blocks"],
        [StageSaved] = ["path", "records"],
        [StageVerified] = ["cleared", "seconds?", "reason?"],
        [StorePage] = ["opened"],
        [StageShared] = ["shared"],
        [CommunityList] = ["stages?", "problem?"],
        [CommunityPlay] = ["id", "cleared", "counted"],
    };
}
