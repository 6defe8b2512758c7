using Sinkhole.Platform.Diagnostics;
using Sinkhole.Tests.Platform.Storage;

namespace Sinkhole.Tests.Platform.Diagnostics;

/// <summary>The log is the last thing that may take the game down: a full disk or odd text must never make it throw.</summary>
public sealed class LogFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TextWriter _previousError = Console.Error;
    private readonly StringWriter _error = new();

    public LogFaultTests() => Console.SetError(_error);

    public void Dispose()
    {
        Log.CloseFile();
        Log.ToStandardError = true;
        Console.SetError(_previousError);
        _folder.Dispose();
    }

    [Fact]
    public void A_log_file_on_a_full_disk_falls_back_to_standard_error_once_and_is_dropped()
    {
        // /dev/full refuses every write with "no space left on device", as a full disk does.
        Log.ToStandardError = false;
        Log.OpenFile("/dev/full");

        Log.Error("Cannot save settings: no space");
        Log.Error("a second line");
        Log.Info("a third line");

        string error = _error.ToString();
        Assert.Contains("Cannot save settings: no space", error);
        Assert.Single(error.Split('\n'), l => l.Contains("/dev/full", StringComparison.Ordinal));
        Assert.DoesNotContain("a third line", error);
    }

    // The test runner passes theory data through UTF-8, which cannot carry a lone half pair, so the
    // cases are given as the code units to put between "<" and ">".
    [Theory]
    [InlineData(new[] { 0xD800 }, "<\ufffd>")]
    [InlineData(new[] { 0xDC00 }, "<\ufffd>")]
    [InlineData(new[] { 0x61, 0xD83C }, "<a\ufffd>")]
    [InlineData(new[] { 0xD83C, 0xDFAE }, "<\U0001F3AE>")]
    public void Text_the_file_cannot_encode_is_replaced_not_thrown(int[] units, string written)
    {
        string message = "<" + new string(Array.ConvertAll(units, u => (char)u)) + ">";
        string path = _folder.File("game.log");
        Log.OpenFile(path);
        Log.Info(message);
        Log.Info("the next line");
        Log.CloseFile();

        string text = File.ReadAllText(path);
        Assert.Contains(written, text);
        Assert.Contains("the next line", text);
    }

    [Theory]
    [InlineData("abcdef", 10, "abcdef")]
    [InlineData("abcdefghijkl", 10, "abcdefg...")]
    [InlineData("abcdef|ghij", 10, "abcdef...")]
    [InlineData("abcde|ghij", 10, "abcde|...")]
    public void Shortened_text_is_cut_between_characters(string text, int max, string expected)
    {
        // '|' stands for an emoji, a pair of chars.
        text = text.Replace("|", "\ud83c\udfae", StringComparison.Ordinal);
        expected = expected.Replace("|", "\ud83c\udfae", StringComparison.Ordinal);
        string shortened = LogText.Shorten(text, max);
        Assert.Equal(expected, shortened);
        Assert.True(shortened.Length <= max);
    }
}
