/*
 * Turns script text into pointer events and checks both the parser and the game that plays them.
 * The Scripts generator mixes edited copies of Example, well-formed drags, and drags that were
 * edited afterwards. The first property looks only at the result of PointerScript.ParseAll and at
 * the captured log. The second shifts the parsed events to the start of the run, hands them to a
 * ScriptedPointerSource and steps the game scene frame by frame before it checks where the hole
 * ended up.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CsCheck;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Player;
using Sinkhole.Scenes;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Fuzz;

/// <summary>
/// Pointer scripts of any text: every line is an event or is skipped with a log line, what is kept is in time order
/// with presses and releases taking turns, and played into the game scene the hole stays on its platform.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class PointerScriptFuzzTests
{
    /// <summary>
    /// Each event line reads time, kind, x, y, and '#' starts a comment, so this text has four
    /// event lines.
    /// </summary>
    private const string Example = "# press in the middle, drag up and to the right, let go\n4.00 press 270 700\n4.10 move 290 650\n4.40 move 330 560\n5.00 release 330 560\n";

    private static readonly string[] Words = ["press", "move", "release", "PRESS", "tap", "#", " ", "\t", "\n", "\r\n", "0", "0.1", "-1", "270", "700", "1e308", "3e38", "-3e38", "1e9"];

    // Mostly on or near the window, now and then far outside it.
    private static readonly Gen<float> Coordinate = Gen.Frequency(
        (6, Gen.Float[-200f, 1200f]),
        (2, Gen.Float[-1e6f, 1e6f]),
        (1, Gen.OneOf(3e38f, -3e38f, 1e30f, -1e30f, float.MaxValue, float.MinValue, 1e-30f)));

    /// <summary>
    /// Builds one press, 1 to 12 moves and an optional release, 0.05 s apart from 0.10 on; with 12
    /// moves the last is at 0.70 and the release at 0.75.
    /// </summary>
    private static readonly Gen<string> Drags = Gen.Select(Coordinate, Coordinate,
        Gen.Select(Coordinate, Coordinate).Array[1, 12], Gen.Bool,
        (x, y, moves, lift) =>
        {
            var s = new StringBuilder();
            double t = 0.1;
            s.Append(Line(t, "press", x, y));
            // The assignment inside the call moves t on, so after the loop it holds the time of
            // the last move, which the release builds on.
            foreach ((float mx, float my) in moves)
                s.Append(Line(t += 0.05, "move", mx, my));
            // Lets go where the last move ended; moves[^1] exists because the generator gives at
            // least one move.
            if (lift)
                s.Append(Line(t + 0.05, "release", moves[^1].Item1, moves[^1].Item2));
            return s.ToString();
        });

    /// <summary>
    /// Half the scripts are edits of Example, a third are untouched drags that reach the game as
    /// real input, and the rest are drags with up to four edits.
    /// </summary>
    private static readonly Gen<string> Scripts = Gen.Frequency(
        (3, TextMutation.Of([Example], TextMutation.Tokens(true, Words, TextMutation.Awkward, TextMutation.WildNumbers), maxEdits: 10, maxLength: 5_000)),
        (2, Drags),
        (1, Gen.Select(Drags, TextMutation.Editor(TextMutation.Tokens(false, Words), maxEdits: 4, maxLength: 5_000), (d, edit) => edit(d))));

    [Fact]
    public void Any_script_text_gives_ordered_events_or_a_log_line_per_bad_line()
    {
        FuzzBudget.Run("pointer script, read", Scripts, text =>
        {
            using var log = new LogCapture();
            (List<PointerEvent> events, List<ScriptCommand> commands) = PointerScript.ParseAll(text, "fuzz");

            // Counts the lines that must be accounted for: the comment is cut off first, then a
            // line with only spaces, tabs or '\r' is left out.
            int lines = text.Split('\n').Count(l => l.Split('#')[0].Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries).Length > 0);
            // The prefix starts with the name given to ParseAll, so the two must change together.
            int skipped = log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("fuzz line ", StringComparison.Ordinal));
            Assert.Equal(lines, events.Count + commands.Count + skipped);

            // Starting from 0 also rules out negative times; equal times are allowed.
            double last = 0;
            bool down = false;
            foreach (PointerEvent e in events)
            {
                Assert.True(double.IsFinite(e.Time) && e.Time >= last, $"time {e.Time} after {last}");
                Assert.True(float.IsFinite(e.Position.X) && float.IsFinite(e.Position.Y), $"position {e.Position}");
                if (e.Kind == PointerEventKind.Press)
                    Assert.False(down, "a press while pressed");
                if (e.Kind == PointerEventKind.Release)
                    Assert.True(down, "a release while released");
                // Moves leave the state alone, so a move is accepted whether the pointer is down
                // or up.
                if (e.Kind != PointerEventKind.Move)
                    down = e.Kind == PointerEventKind.Press;
                last = e.Time;
            }
        }, shortCases: 500, Escape);
    }

    [Fact]
    public void Any_script_played_into_the_game_scene_keeps_the_hole_on_its_platform()
    {
        FuzzBudget.Run("pointer script, played", Scripts, text =>
        {
            (List<PointerEvent> events, _) = PointerScript.ParseAll(text, "fuzz");
            // The run's first touch may come late in a script: play from the first event on.
            double start = events.Count == 0 ? 0 : Math.Min(events[0].Time, 60);
            // Keeps two seconds of script and shifts it to begin at 0.1. With Example, start is 4,
            // so the press plays at 0.1 and the release at 1.1. As start is at most 60, a script
            // whose first event is later than 62 plays nothing.
            var source = new ScriptedPointerSource(events.Where(e => e.Time <= start + 2).Select(e => e with { Time = e.Time - start + 0.1 }));
            using var log = new LogCapture();
            FuzzGameScene.Load("h|1-1", source);
            // The limit of 180 frames ends the loop even if the source never finishes; the ten
            // frames after it let the last events take effect.
            for (int frame = 0; frame < 180 && !source.IsFinished; frame++)
                FuzzGameScene.Run(1);
            FuzzGameScene.Run(10);

            // Finiteness is checked before the ranges, so a NaN or infinite position fails with
            // the whole vector in the message.
            Vector3 hole = PlayerController.Instance!.hole!.Position;
            Assert.True(float.IsFinite(hole.X) && float.IsFinite(hole.Y) && float.IsFinite(hole.Z), $"the hole is at {hole}");
            Assert.InRange(hole.X, -PlatformLayout.HalfWidth, PlatformLayout.HalfWidth);
            Assert.InRange(hole.Z, PlatformLayout.NearZ, PlatformLayout.FarZ);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }, shortCases: 15, Escape);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on any machine, and "R" writes a float so that
    /// it reads back exactly: "0.15 move 290 650".
    /// </summary>
    private static string Line(double t, string kind, float x, float y) =>
        string.Create(CultureInfo.InvariantCulture, $"{t:F2} {kind} {x:R} {y:R}\n");

    private static string Escape(string s) => s.Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);
}
