using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Core;

/// <summary>
/// What happens when a hook, routine, delayed call or queued main-thread action throws. The game logs the error
/// and the frame goes on (<see cref="FailurePolicy.LogAndContinue"/>); a test harness sets
/// <see cref="DefaultPolicy"/> to <see cref="FailurePolicy.FailFrame"/>, so the frame still finishes its work
/// but <see cref="GameLoop.RunFrame"/> then throws the first failure and the test that caused it fails.
/// <para>
/// The log gets the first failure of each place (a behaviour's hook on its object, a routine) in full; repeats are
/// counted and written as one line a second while they go on ("... failed 60 more times: NullReferenceException"),
/// so a hook that throws every frame does not fill the log with stack traces.
/// </para>
/// </summary>
public static class HookFailure
{
    private static readonly Lock Gate = new();
    private static readonly List<ExceptionDispatchInfo> Caught = [];
    private static readonly Dictionary<string, Repeats> Places = new(StringComparer.Ordinal);
    private static readonly long SummaryTicks = Stopwatch.Frequency;
    // Places whose repeats are counted but not yet written.
    private static int _unwritten;

    // Beyond this many failing places (objects made and failing without end) each failure is written in full.
    private const int MaxPlaces = 1000;

    static HookFailure() => ProcessState.EngineReset += () =>
    {
        Policy = DefaultPolicy;
        WriteRepeats(force: true);
        lock (Gate)
        {
            Caught.Clear();
            Places.Clear();
            _unwritten = 0;
        }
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

    /// <summary>
    /// Logs the failure (in full the first time for <paramref name="where"/>, then counted) and, under
    /// <see cref="FailurePolicy.FailFrame"/>, keeps it for the end of the frame.
    /// </summary>
    public static void Report(Exception e, string where)
    {
        bool first;
        lock (Gate)
        {
            if (Policy == FailurePolicy.FailFrame)
                Caught.Add(ExceptionDispatchInfo.Capture(e));
            first = !Places.TryGetValue(where, out Repeats? place);
            if (first && Places.Count < MaxPlaces)
                Places[where] = new Repeats(Stopwatch.GetTimestamp());
            else if (place is not null)
            {
                if (place.Count++ == 0)
                    _unwritten++;
                place.Types.Add(e.GetType().Name);
            }
            else
                first = true;
        }
        if (first)
            Log.Error($"{where} failed: {e}");
        else
            WriteRepeats(force: false);
    }

    /// <summary>Writes the count of each place's repeats once a second has passed since its last line (end of every frame; all at a reset).</summary>
    public static void WriteRepeats(bool force = false)
    {
        if (Volatile.Read(ref _unwritten) == 0)
            return;
        List<string>? lines = null;
        lock (Gate)
        {
            long now = Stopwatch.GetTimestamp();
            foreach ((string where, Repeats place) in Places)
            {
                if (place.Count == 0 || (!force && now - place.LastLine < SummaryTicks))
                    continue;
                (lines ??= []).Add($"{where} failed {place.Count} more time{(place.Count == 1 ? "" : "s")}: {string.Join(", ", place.Types)}");
                place.Count = 0;
                place.Types.Clear();
                place.LastLine = now;
                _unwritten--;
            }
        }
        if (lines is null)
            return;
        foreach (string line in lines)
            Log.Error(line);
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

    private sealed class Repeats(long lastLine)
    {
        public long LastLine = lastLine;
        public int Count;
        public readonly SortedSet<string> Types = new(StringComparer.Ordinal);
    }
}
