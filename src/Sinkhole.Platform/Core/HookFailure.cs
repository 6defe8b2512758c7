using System.Runtime.ExceptionServices;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Core;

/// <summary>
/// What happens when a hook, routine, delayed call or queued main-thread action throws. The game logs the error
/// and the frame goes on (<see cref="FailurePolicy.LogAndContinue"/>); a test harness sets
/// <see cref="DefaultPolicy"/> to <see cref="FailurePolicy.FailFrame"/>, so the frame still finishes its work
/// but <see cref="GameLoop.RunFrame"/> then throws the first failure and the test that caused it fails.
/// </summary>
public static class HookFailure
{
    private static readonly Lock Gate = new();
    private static readonly List<ExceptionDispatchInfo> Caught = [];

    static HookFailure() => ProcessState.EngineReset += () =>
    {
        Policy = DefaultPolicy;
        lock (Gate)
            Caught.Clear();
    };

    /// <summary>The policy each process reset starts with.</summary>
    public static FailurePolicy DefaultPolicy { get; set; } = FailurePolicy.LogAndContinue;

    /// <summary>The policy in force; a test that checks the logging path sets it back to log-and-continue.</summary>
    public static FailurePolicy Policy { get; set; } = FailurePolicy.LogAndContinue;

    /// <summary>Runs <paramref name="action"/>, reporting what it throws as a failure of <paramref name="where"/>.</summary>
    public static void Run(Action action, string where)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(e, where);
        }
    }

    /// <summary>Logs the failure and, under <see cref="FailurePolicy.FailFrame"/>, keeps it for the end of the frame.</summary>
    public static void Report(Exception e, string where)
    {
        Log.Error($"{where} failed: {e}");
        if (Policy != FailurePolicy.FailFrame)
            return;
        lock (Gate)
            Caught.Add(ExceptionDispatchInfo.Capture(e));
    }

    /// <summary>Throws the first failure kept since the last call (with its own stack trace), if any.</summary>
    public static void ThrowIfAny()
    {
        ExceptionDispatchInfo? first;
        lock (Gate)
        {
            if (Caught.Count == 0)
                return;
            first = Caught[0];
            Caught.Clear();
        }
        first.Throw();
    }
}
