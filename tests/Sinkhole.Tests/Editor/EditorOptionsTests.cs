/*
 * Checks how CommandLine.TryParse treats options that take a file. After --editor the file may be
 * missing, while --play-stage and --verify-stage are refused without one.
 */
using Sinkhole.App;

namespace Sinkhole.Tests.Editor;

/// <summary>The editor's options on the command line: the file of <c>--editor</c> is optional, the others need theirs.</summary>
public sealed class EditorOptionsTests
{
    /// <summary>
    /// In the third case --headless follows directly and is read as the next option, not as a file,
    /// so the path stays null. The fourth shows that a path may hold a space and stand among other
    /// options.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--editor" }, true, null)]
    [InlineData(new[] { "--editor", "tower.txt" }, true, "tower.txt")]
    [InlineData(new[] { "--editor", "--headless" }, true, null)]
    [InlineData(new[] { "--headless", "--editor", "a b.txt", "--frames", "3" }, true, "a b.txt")]
    public void The_editor_opens_on_a_file_when_one_follows(string[] args, bool editor, string? file)
    {
        Assert.True(CommandLine.TryParse(args, out GameOptions options, out string error), error);
        Assert.Equal((editor, file), (options.Editor, options.EditorPath));
    }

    [Theory]
    [InlineData("--play-stage")]
    [InlineData("--verify-stage")]
    public void A_stage_option_without_its_file_is_refused(string option)
    {
        Assert.False(CommandLine.TryParse([option], out _, out string error));
        Assert.Equal($"{option} needs a value", error);
        // An option in the value's place counts as a missing value.
        Assert.False(CommandLine.TryParse([option, "--headless"], out _, out _));
        Assert.True(CommandLine.TryParse([option, "s.txt"], out GameOptions options, out _));
        Assert.Equal("s.txt", option == "--play-stage" ? options.PlayStagePath : options.VerifyStagePath);
    }
}
