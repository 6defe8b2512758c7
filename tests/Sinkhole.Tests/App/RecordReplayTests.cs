/*
 * Plays a scripted session while recording it, then feeds the recording to a second session and
 * compares their event lines. RunGame starts the game, insists on exit code 0 and returns the
 * lines. Both sessions use the same seed and frame count but separate data directories, so the
 * recording has to carry the input by itself. The order is fixed: the first session writes the
 * file that the second reads.
 */
using Sinkhole.Platform.Content;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>A session recorded with --record and replayed with --script gives the same run, event for event.</summary>
public sealed class RecordReplayTests : IDisposable
{
    private readonly string _work = Path.Combine(Path.GetTempPath(), "sinkhole-record-" + Guid.NewGuid().ToString("N"));

    public RecordReplayTests()
    {
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Directory.CreateDirectory(_work);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static List<string> RunGame(params string[] args)
    {
        (int code, string output) = GameRun.Run(args);
        Assert.Equal(0, code);
        return GameRun.Lines(output);
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_event_stream()
    {
        // Drags across the first stage, steers with the keys, pauses and resumes: pointer, keys and game time.
        // No splash advert: it would take the pointer and the pause key for its five seconds.
        string script = Path.Combine(_work, "play.txt");
        // The press at 4.0 is released at 7.8, so the pause from 5.3 to 6.0 falls inside the drag,
        // and the moves at 6.6 and 7.2 continue it afterwards. Key presses are paired with
        // releases, so no key stays held.
        File.WriteAllText(script, """
            0.3 key down UP
            0.6 key up UP
            4.0 press 270 820
            4.4 move 250 700
            4.9 move 300 560
            5.3 key down ESCAPE
            5.4 key up ESCAPE
            6.0 key down ESCAPE
            6.1 key up ESCAPE
            6.6 move 230 520
            7.2 move 330 600
            7.8 release 330 600
            8.0 key down LEFT
            8.4 key up LEFT
            """);
        string first = Path.Combine(_work, "first");
        // A fresh directory keeps settings saved by the first session from changing how the second
        // starts.
        string second = Path.Combine(_work, "second");
        string recording = Path.Combine(_work, "recorded.txt");

        List<string> played = RunGame("--headless", "--seed", "5", "--no-ads", "--events", "--frames", "720", "--data-dir", first,
            "--script", script, "--record", recording);
        List<string> replayed = RunGame("--headless", "--seed", "5", "--no-ads", "--events", "--frames", "720", "--data-dir", second,
            "--script", recording);

        // These three checks make sure the session started, paused and dropped an object;
        // otherwise two uneventful streams could match and prove nothing.
        Assert.Contains(played, l => l.Contains("\"event\":\"onGameStarted\"", StringComparison.Ordinal));
        Assert.Contains(played, l => l.Contains("\"event\":\"paused\"", StringComparison.Ordinal));
        Assert.Contains(played, l => l.Contains("\"event\":\"onObjectFallen\"", StringComparison.Ordinal));
        // Lists are compared element by element, so order and content must both agree.
        Assert.Equal(played, replayed);
        // Matching the end of the line leaves the time in front open; the check shows that the
        // pause key itself was recorded.
        Assert.Contains(File.ReadAllLines(recording), l => l.EndsWith(" key down ESCAPE", StringComparison.Ordinal));
    }
}
