/*
 * Turns the game's events into statistics records and hands each one to the `keep` callback.
 * `Write` is the entry point: it forwards the event, then lets `Record` choose by name what to
 * keep. The run fields are set by a new game and read by later wins and losses, so those count
 * only once a new game has been recorded. The small readers at the end look fields up by key and
 * give a neutral default when one is absent or of another type.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;
using Sinkhole.App;
using Sinkhole.Telemetry;

namespace Sinkhole.Stats;

/// <summary>
/// Reads the game's event stream (the same events <c>--events</c> writes, passed on to <paramref name="next"/>)
/// and keeps the few the statistics count, with only the fields the statistics' catalogue allows. Levels are as
/// the player sees them (the first is 1). Records only while <see cref="Recording"/> is on.
/// </summary>
public sealed class StatsRecorder(IEventSink? next, Action<StatEvent> keep) : IEventSink
{
    /// <summary>
    /// Stays 0 until a new game is recorded; wins and losses are dropped while it is 0.
    /// </summary>
    private int _runLevel;
    private string _runStage = "";
    private double _runStart;
    private bool _runLost;

    public bool Recording { get; set; }

    public IEventSink? Next => next;

    public void Write(string name, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        // Forwarding comes first and ignores `Recording`, so the next sink gets each event with
        // its fields unfiltered.
        next?.Write(name, fields);
        if (Recording)
            Record(name, fields);
    }

    private void Record(string name, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        long at = Facilities.Clock.UtcNow.ToUnixTimeMilliseconds();
        switch (name)
        {
            case EventNames.NewGame:
                // The event counts levels from 0, so 0 becomes 1; a missing field also gives 1.
                _runLevel = Int(fields, "level") + 1;
                _runStage = Text(fields, "stage");
                _runStart = Time.Elapsed;
                _runLost = false;
                keep(new StatEvent(StatKind.LevelStart, at) { Level = _runLevel, Stage = Stage(_runStage) });
                break;
            case EventNames.NextLevel:
                // Only the stage moves on: level, start time and loss flag carry over, so one run
                // can span several stages.
                _runStage = Text(fields, "stage");
                break;
            case EventNames.LevelComplete when _runLevel > 0:
                keep(new StatEvent(StatKind.LevelWin, at)
                {
                    Level = _runLevel, Stage = Stage(_runStage), Seconds = Seconds(Double(fields, "seconds")), Stars = Math.Clamp(Int(fields, "stars"), 0, 3),
                });
                break;
            // The time is measured here from the run's start, while a win takes its seconds from
            // the event. A win after a loss is still kept.
            case EventNames.GameOver when _runLevel > 0 && !_runLost:
                // A run counts one loss, whatever falls after it and whether or not the player saves it.
                _runLost = true;
                keep(new StatEvent(StatKind.LevelLoss, at) { Level = _runLevel, Stage = Stage(Text(fields, "stage")), Seconds = Seconds(Time.Elapsed - _runStart) });
                break;
            case EventNames.AdShown:
                keep(new StatEvent(StatKind.AdShown, at) { Network = Text(fields, "network"), AdKind = Text(fields, "kind") });
                break;
            case EventNames.AdClosed:
                keep(new StatEvent(StatKind.AdClosed, at) { Network = Text(fields, "network"), AdKind = Text(fields, "kind") });
                // A rewarded close keeps two records with the same timestamp.
                if (Bool(fields, "reward"))
                    keep(new StatEvent(StatKind.AdRewarded, at) { Network = Text(fields, "network"), AdKind = Text(fields, "kind") });
                break;
            case EventNames.RatePrompt when Bool(fields, "shown"):
                keep(new StatEvent(StatKind.RatePrompt, at));
                break;
            case EventNames.RateAnswer:
                keep(new StatEvent(StatKind.RateAnswer, at) { Answer = Text(fields, "answer") });
                break;
            case EventNames.HouseAdShown when Text(fields, "video").Length > 0:
                keep(new StatEvent(StatKind.HouseAdShown, at) { Video = Text(fields, "video") });
                break;
            case EventNames.HouseAdClosed when Text(fields, "button") == "PlayBtn" && Text(fields, "video").Length > 0:
                keep(new StatEvent(StatKind.HouseAdPlay, at) { Video = Text(fields, "video") });
                break;
        }
    }

    /// <summary>
    /// A name over 32 characters becomes "?" rather than being cut.
    /// </summary>
    private static string Stage(string stage) => stage.Length is > 0 and <= 32 ? stage : "?";

    /// <summary>
    /// Rounds to hundredths, then limits to one day: 12.346 gives 12.35, 90000 gives 86400, and a
    /// negative time gives 0.
    /// </summary>
    private static double Seconds(double seconds) => Math.Clamp(Math.Round(seconds, 2), 0, 86_400);

    private static object? Field(ReadOnlySpan<(string Key, object? Value)> fields, string key)
    {
        foreach ((string k, object? v) in fields)
        {
            if (k == key)
                return v;
        }
        return null;
    }

    private static string Text(ReadOnlySpan<(string Key, object? Value)> fields, string key) => Field(fields, key) as string ?? "";

    /// <summary>
    /// Matches a boxed `int` only; a `long` or `double` reads as 0.
    /// </summary>
    private static int Int(ReadOnlySpan<(string Key, object? Value)> fields, string key) => Field(fields, key) is int i ? i : 0;

    private static double Double(ReadOnlySpan<(string Key, object? Value)> fields, string key) =>
        Field(fields, key) switch { double d => d, float f => f, int i => i, _ => 0 };

    private static bool Bool(ReadOnlySpan<(string Key, object? Value)> fields, string key) => Field(fields, key) is true;
}
