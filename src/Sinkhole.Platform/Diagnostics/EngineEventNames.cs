namespace Sinkhole.Platform.Diagnostics;

/// <summary>The names of the events the engine itself emits; the game's catalogue of events lists them with its own.</summary>
public static class EngineEventNames
{
    /// <summary>A button was pressed: <c>button</c>.</summary>
    public const string Click = "click";
    /// <summary>The rate dialog opened (<c>shown</c> true) or an earlier answer kept it shut: <c>shown</c>, <c>title</c>.</summary>
    public const string RatePrompt = "ratePrompt";
    /// <summary>The rate dialog closed: <c>answer</c>.</summary>
    public const string RateAnswer = "rateAnswer";
    /// <summary>An advert came up: <c>network</c>, <c>kind</c>.</summary>
    public const string AdShown = "adShown";
    /// <summary>An advert closed: <c>network</c>, <c>kind</c>, and <c>reward</c> for a rewarded video.</summary>
    public const string AdClosed = "adClosed";
    /// <summary>A store page was asked for: <c>opened</c> (<c>app</c>, <c>web</c> or <c>none</c>).</summary>
    public const string StorePage = "storePage";
}
