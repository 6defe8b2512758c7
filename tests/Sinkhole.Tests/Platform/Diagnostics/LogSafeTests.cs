/*
 * Checks that text from outside is made harmless before it is logged: control and format
 * characters become visible escapes and long text is cut to a cap. The first two tests call the
 * cleaners directly, LogSafe and the game's LogText, which must agree. The last sends a hostile
 * stage record through Level and reads the captured warnings, so it covers the path from parser to
 * log.
 */
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.SafeText;
using Sinkhole.Scenes;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Diagnostics;

/// <summary>Outside text in a log line: escaped so it cannot start a line of its own or steer the terminal, and cut.</summary>
public sealed class LogSafeTests
{
    [Theory]
    [InlineData("B,0.1@0.1@0.1,0@0@0,0,0", 120, "B,0.1@0.1@0.1,0@0@0,0,0")]
    [InlineData("\u001b[31mred\u001b[0m", 120, "\\u001B[31mred\\u001B[0m")]
    [InlineData("x\r12:00:00.000 [error] forged", 120, "x\\u000D12:00:00.000 [error] forged")]
    [InlineData("a\nb\tc", 120, "a\\u000Ab\\u0009c")]
    [InlineData("line\u2028sep\u2029par\u202Eevil\u200B", 120, "line\\u2028sep\\u2029par\\u202Eevil\\u200B")]
    [InlineData("say \"hi\" \\o/", 120, "say \\\"hi\\\" \\\\o/")]
    [InlineData("\uFFFE\uFFFF", 120, "\\uFFFE\\uFFFF")]
    [InlineData("abcdefghij", 10, "abcdefghij")]
    [InlineData("abcdefghijk", 10, "abcdefghi…")]
    [InlineData("abcdefgh\u001bz", 10, "abcdefgh…")]
    [InlineData("abcdefgh\ud83d\ude00z", 10, "abcdefgh…")]
    public void Control_and_format_characters_are_escaped_and_long_text_is_cut(string text, int max, string expected)
    {
        // The cap counts escaped characters, and an escape or surrogate pair is dropped whole
        // rather than split. Eight letters plus the six characters of an escape exceed 10, so the
        // result is eight letters and the ellipsis, 9 in all.
        string clean = LogSafe.Clean(text, max);
        Assert.Equal(expected, clean);
        Assert.True(clean.Length <= max);
    }

    [Fact]
    public void The_game_and_the_service_clean_alike_with_a_cap_of_120_by_default()
    {
        string hostile = "GET /\u001b]0;owned\u0007" + new string('x', 300);
        Assert.Equal(LogSafe.Clean(hostile), LogText.Clean(hostile));
        Assert.Equal(120, LogText.Clean(hostile).Length);
        Assert.EndsWith("…", LogText.Clean(hostile), StringComparison.Ordinal);
        // Built here: an attribute's text cannot hold half a character pair.
        Assert.Equal("half \\uD83D pair \ud83d\ude00", LogSafe.Clean("half " + '\ud83d' + " pair \ud83d\ude00"));
    }

    [Fact]
    public void A_hostile_stage_record_reaches_the_log_as_one_escaped_line()
    {
        ProcessState.Reset();
        var stage = new SceneObject("Stage");
        Level level = stage.AddComponent<Level>(l => l.shapes = BlockTemplates.Create());
        level.stageName = "evil\r\n[error] name";
        using var log = new LogCapture();
        // The semicolons make two records, each with a broken number field, and each is turned
        // down with one warning.
        level.GenerateLevelWithCSV("B,\u001b[2J@0.1@0.1,0@0@0,0,0;B,0.1\r12:00:00.000 [error] forged\u2028" + new string('9', 5000) + ",0@0@0,0,0;");

        List<string> lines = [.. log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)];
        Assert.Equal(2, lines.Count);
        foreach (string line in lines)
        {
            Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u2029');
            // The second record carries 5000 nines, so this bound holds only if the quoted record
            // is cut.
            Assert.True(line.Length < 400, $"{line.Length} characters");
            Assert.StartsWith("Stage 'evil\\u000D\\u000A[error] name': record ", line, StringComparison.Ordinal);
        }
        Assert.Contains("\\u001B[2J", lines[0], StringComparison.Ordinal);
        Assert.Contains("\\u000D12:00:00.000 [error] forged\\u2028", lines[1], StringComparison.Ordinal);
    }
}
