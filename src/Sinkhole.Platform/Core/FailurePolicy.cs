namespace Sinkhole.Platform.Core;

/// <summary>How the loop treats an exception from game code; see <see cref="HookFailure"/>.</summary>
public enum FailurePolicy
{
    /// <summary>Log it; the frame and the game go on (the game's setting).</summary>
    LogAndContinue,

    /// <summary>Log it, finish the frame, then throw it out of the frame (the tests' setting).</summary>
    FailFrame,
}
