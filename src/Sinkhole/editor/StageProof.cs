using System.Globalization;

namespace Sinkhole.Editor;

/// <summary>
/// What the built-in player made of a stage: cleared (and how fast), targets left, a forbidden block down, a target
/// off the platform, the proof's budget spent, or no stage at all.
/// </summary>
public sealed record StageProof(bool Cleared, double Seconds, int TargetsLeft, bool ForbiddenFell, string? NoStage)
{
    public const string TargetOffMessage = "not cleared: a target fell off the platform";
    public const string OverBudgetMessage = "not cleared: over budget";

    public const int ExitCleared = 0;
    public const int ExitNotCleared = 1;
    public const int ExitNoStage = 2;

    public static StageProof Invalid(string reason) => new(false, 0, 0, false, reason);

    /// <summary>A target left the platform other than through the hole: the stage can never be cleared.</summary>
    public bool TargetFellOff { get; init; }

    /// <summary>The proof ran out of its wall time or memory before the stage was decided.</summary>
    public bool OverBudget { get; init; }

    public int ExitCode => NoStage is not null ? ExitNoStage : Cleared ? ExitCleared : ExitNotCleared;

    /// <summary>The line printed by <c>--verify-stage</c> and shown on the editor's card.</summary>
    public string Message => NoStage is string why ? $"no stage: {why}"
        : Cleared ? string.Create(CultureInfo.InvariantCulture, $"cleared in {Seconds:0.0} s")
        : ForbiddenFell ? "not cleared: a forbidden block fell"
        : TargetFellOff ? TargetOffMessage
        : OverBudget ? OverBudgetMessage
        : string.Create(CultureInfo.InvariantCulture, $"not cleared: {TargetsLeft} target blocks left");

    /// <summary>Reports the proof as <c>stageVerified</c>: <c>cleared</c>, and <c>seconds</c> or <c>reason</c>.</summary>
    public void Report()
    {
        if (NoStage is string why)
            Sinkhole.Platform.Diagnostics.EventStream.Emit("stageVerified", ("cleared", false), ("reason", why));
        else if (Cleared)
            Sinkhole.Platform.Diagnostics.EventStream.Emit("stageVerified", ("cleared", true), ("seconds", Math.Round(Seconds, 2)));
        else
            Sinkhole.Platform.Diagnostics.EventStream.Emit("stageVerified", ("cleared", false), ("reason", Message["not cleared: ".Length..]));
    }

    /// <summary>The seconds of a cleared proof's <see cref="Message"/> ("cleared in 2.4 s").</summary>
    public static bool TryReadCleared(string message, out double seconds)
    {
        seconds = 0;
        return message.StartsWith("cleared in ", StringComparison.Ordinal)
            && double.TryParse(message["cleared in ".Length..].Replace(" s", "", StringComparison.Ordinal), NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
            && double.IsFinite(seconds) && seconds > 0;
    }

    /// <summary>Reads a proof back from the line and exit code of a proof run in its own process.</summary>
    public static StageProof FromRun(int exitCode, string output)
    {
        string line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .LastOrDefault(l => l.StartsWith("cleared", StringComparison.Ordinal) || l.StartsWith("not cleared", StringComparison.Ordinal) || l.StartsWith("no stage", StringComparison.Ordinal)) ?? "";
        if (exitCode == ExitCleared && TryReadCleared(line, out double s))
            return new StageProof(true, s, 0, false, null);
        if (exitCode == ExitNotCleared && line.Contains("forbidden", StringComparison.Ordinal))
            return new StageProof(false, 0, 0, true, null);
        if (exitCode == ExitNotCleared && line == TargetOffMessage)
            return new StageProof(false, 0, 0, false, null) { TargetFellOff = true };
        if (exitCode == ExitNotCleared && line == OverBudgetMessage)
            return new StageProof(false, 0, 0, false, null) { OverBudget = true };
        if (exitCode == ExitNotCleared && line.StartsWith("not cleared: ", StringComparison.Ordinal)
            && int.TryParse(line["not cleared: ".Length..].Split(' ')[0], NumberStyles.None, CultureInfo.InvariantCulture, out int left))
            return new StageProof(false, 0, left, false, null);
        if (exitCode == ExitNoStage && line.StartsWith("no stage: ", StringComparison.Ordinal))
            return Invalid(line["no stage: ".Length..]);
        return Invalid(exitCode < 0 ? $"the proof could not be started ({output})" : $"the proof run ended with code {exitCode}");
    }
}
