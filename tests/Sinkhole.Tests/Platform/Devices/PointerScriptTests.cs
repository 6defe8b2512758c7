/*
 * Tests the text scripts that stand in for a pointer, where a line holds a time, a kind and a
 * position. PointerScript.Parse turns lines into events and skips a bad line with a warning, which
 * the tests read through LogCapture. ScriptedPointerSource plays a script as time advances and
 * also runs command words. Such words must be registered before the script is parsed, since an
 * unknown word makes a bad line.
 */
using System.Numerics;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Devices;

public sealed class PointerScriptTests
{
    [Fact]
    public void ValidScript_GivesItsEventsInOrder()
    {
        const string script = """
            # a drag to the right
            0.50 press 270 700

            0.60 move 320.5 700   # halfway
            0.70 MOVE 370 690
            0.80 release
            """;
        using var log = new LogCapture();
        List<PointerEvent> events = PointerScript.Parse(script);
        Assert.Equal(
            [
                new PointerEvent(0.5, PointerEventKind.Press, new Vector2(270f, 700f), Line: 2),
                new PointerEvent(0.6, PointerEventKind.Move, new Vector2(320.5f, 700f), Line: 4),
                new PointerEvent(0.7, PointerEventKind.Move, new Vector2(370f, 690f), Line: 5),
                new PointerEvent(0.8, PointerEventKind.Release, new Vector2(370f, 690f), Line: 6),
            ],
            events);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The bad line sits between two good ones. The Move before it and the Press after it must both
    /// survive, which shows that parsing goes on. A decimal comma is refused whatever the machine's
    /// language, and 1000000.1 lies just past the position limit.
    /// </summary>
    [Theory]
    [InlineData("abc press 1 2", "not a time")]
    [InlineData("-1 press 1 2", "not a time")]
    [InlineData("0.5", "missing event kind")]
    [InlineData("0.5 jump 1 2", "unknown event kind")]
    [InlineData("0.5 press 1", "expected 'time kind x y'")]
    [InlineData("0.5 press", "needs x and y")]
    [InlineData("0.5 move 1 two", "not a pixel position")]
    [InlineData("0.5 release", "release while not pressed")]
    [InlineData("0,5 press 1 2", "not a time")]
    // Found by the pointer-script fuzz: a move to 1e30 px made the hole's position NaN for good.
    [InlineData("0.5 move 1E+30 -58", "more than 1000000 px")]
    [InlineData("0.5 move 19 -3E+38", "more than 1000000 px")]
    [InlineData("0.5 move 1000000.1 0", "more than 1000000 px")]
    public void BadLine_IsLoggedWithItsNumber_AndSkipped(string bad, string reason)
    {
        using var log = new LogCapture();
        List<PointerEvent> events = PointerScript.Parse($"0.1 move 5 5\n{bad}\n0.9 press 10 20", "drag.txt");
        Assert.Equal([PointerEventKind.Move, PointerEventKind.Press], events.Select(e => e.Kind));
        (LogLevel level, string message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("drag.txt line 2", message);
        Assert.Contains(reason, message);
    }

    /// <summary>
    /// These lines are well formed one by one; they are bad because of the event before them, so
    /// the first is kept and the second dropped.
    /// </summary>
    [Theory]
    [InlineData("0.5 press 1 1\n0.4 move 2 2", "before the previous event")]
    [InlineData("0.5 press 1 1\n0.6 press 2 2", "already pressed")]
    public void OutOfOrderOrDoubledEvents_AreSkipped(string script, string reason)
    {
        using var log = new LogCapture();
        Assert.Single(PointerScript.Parse(script));
        Assert.True(log.Any(LogLevel.Warning, reason));
    }

    [Fact]
    public void MissingFile_LogsAndGivesNoEvents()
    {
        using var log = new LogCapture();
        // The random name makes sure that no such file exists; loading it gives an empty list and
        // a warning instead of an exception.
        Assert.Empty(PointerScript.Load(Path.Combine(Path.GetTempPath(), "no-such-script-" + Guid.NewGuid() + ".txt")));
        Assert.True(log.Any(LogLevel.Warning, "unreadable"));
    }
}

public sealed class ScriptCommandTests
{
    [Fact]
    public void RegisteredWords_BecomeCommands_RunInTimeOrder_WhenDue_AndUnknownWordsAreBadLines()
    {
        Sinkhole.Platform.Core.ProcessState.Reset();
        var ran = new List<string>();
        // Records the time and the words as written, so the expected text below shows both when a
        // command ran and that its case was kept.
        ScriptCommands.Register("show", c => ran.Add($"{c.Time}:{string.Join(' ', c.Words)}"));
        const string script = """
            0.5 press 10 10
            1.0 show interstitial
            1.0 release
            1.5 wave hello
            2.0 SHOW rewarded
            """;
        using var log = new LogCapture();
        ScriptedPointerSource source = ScriptedPointerSource.FromText(script);

        Assert.Equal(2, source.Commands.Count);
        Assert.Equal(2, source.Events.Count);
        Assert.True(log.Any(Sinkhole.Platform.Diagnostics.LogLevel.Warning, "line 4"));

        var contacts = new List<PointerContact>();
        source.Sample(0.9, contacts);
        Assert.Empty(ran);
        // A command is due at its exact time, so sampling at 1.0 runs it, where 0.9 did not.
        source.Sample(1.0, contacts);
        Assert.Equal(["1:show interstitial"], ran);
        Assert.False(source.IsFinished);
        // A jump far past the end runs what is still pending and does not repeat the command that
        // already ran.
        source.Sample(5.0, contacts);
        Assert.Equal(["1:show interstitial", "2:SHOW rewarded"], ran);
        Assert.True(source.IsFinished);
        // The duration is the time of the script's last entry, here a command and not a pointer
        // event, and does not depend on how far it was sampled.
        Assert.Equal(2.0, source.Duration);
    }
}
