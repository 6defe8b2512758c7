/*
 * Covers blank option values, level-order files with awkward line ends, the printed settings, and
 * the exit code when saving fails. Some tests call the parser or the trimming helper directly; the
 * others use Run, which plays one headless run on a data directory inside the test's TempFolder.
 * DurableFile.Fault is static and shared with other tests, so Dispose clears it after each one.
 */
using Sinkhole.App;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;
using Sinkhole.Tests.Platform.Storage;

namespace Sinkhole.Tests.App;

/// <summary>Files and values a player hands the game on the command line, and what the game reports back at exit.</summary>
public sealed class InputFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _dataDir;

    public InputFileTests()
    {
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        // Set in the constructor because a field initializer can't refer to another instance
        // field.
        _dataDir = _folder.File("data");
    }

    public void Dispose()
    {
        // A fault left in place would make saves fail in tests that run later.
        DurableFile.Fault = null;
        _folder.Dispose();
    }

    [Theory]
    [InlineData("--data-dir", " ")]
    [InlineData("--data-dir", "\t")]
    [InlineData("--script", "  ")]
    [InlineData("--level-order", " ")]
    [InlineData("--screenshot", " ")]
    public void A_blank_value_is_refused(string option, string value)
    {
        // The two words are passed as an array; splitting a line at spaces, as other parser tests
        // do, would destroy the blank value.
        Assert.False(CommandLine.TryParse([option, value], out _, out string error));
        Assert.Contains($"{option}: '{value}' is blank", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("x|1-2\n", "x|1-2")]
    [InlineData("x|1-2\r\n", "x|1-2")]
    [InlineData("x|1-2", "x|1-2")]
    [InlineData("x|1-2\n\n", "x|1-2\n")]
    [InlineData(" x|1-2 ", " x|1-2 ")]
    public void A_level_order_file_loses_one_trailing_line_break_and_nothing_else(string file, string stored)
    {
        // With two line breaks at the end one stays, and spaces around the text are kept, so this
        // is not a general Trim.
        Assert.Equal(stored, GameApp.WithoutOneTrailingLineBreak(file));
    }

    [Fact]
    public void A_level_order_written_by_echo_plays_its_last_stage()
    {
        string order = _folder.File("order.txt");
        File.WriteAllText(order, "x|1-2\n");

        (int code, string output) = Run("--level-order", order);

        Assert.Equal(0, code);
        Assert.Contains("\"event\":\"onNewGame\",\"stage\":\"1-2\"", output, StringComparison.Ordinal);
        // The line break right after 1-2 is the end of the printed line. Had the file's own break
        // been stored, an escaped \n would stand before it.
        Assert.Contains("level_order\tstring\tx|1-2\n", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Print_prefs_escapes_line_breaks_and_tabs_as_the_settings_file_does()
    {
        string order = _folder.File("order.txt");
        File.WriteAllText(order, "x|1-2\tcomment\n\n");

        (_, string output) = Run("--level-order", order);

        // Of the file's two final breaks one is dropped and the other is printed as backslash and
        // n, like the tab as backslash and t. The last real line break ends the output line, so
        // one setting stays on one line.
        Assert.Contains("level_order\tstring\tx|1-2\\tcomment\\n\n", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_that_could_not_be_saved_make_the_exit_code_5_with_a_last_log_line()
    {
        // The fault throws in place of a full disk, and its message must reach the log line
        // checked below.
        DurableFile.Fault = _ => throw new IOException("No space left on device");
        // Capturing starts before the run, so that the final log line is among those collected.
        using var log = new LogCapture();

        (int code, _) = Run();

        Assert.Equal(5, code);
        // The index ^1 takes the last line, so a message logged after the save failure would break
        // this test.
        Assert.Contains("could not be saved", log.Lines[^1].Message, StringComparison.Ordinal);
        Assert.Contains("No space left on device", log.Lines[^1].Message, StringComparison.Ordinal);
    }

    private (int Code, string Output) Run(params string[] extra)
    {
        string[] args = ["--headless", "--autoplay", "--events", "--runs", "1", "--frames", "20000", "--skip-title", "--data-dir", _dataDir, "--print-prefs", .. extra];
        return GameRun.Run(args);
    }
}
